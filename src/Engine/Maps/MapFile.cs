/*
 * Turns a map's name or JSON text into a MapData that has passed its checks, and turns a MapData
 * back into JSON. Load gets a path from PathOf, reads the text and hands it to Parse, which
 * deserializes it and then runs Validate over the result. Validate stops at the first bad entry by
 * throwing, and on the way it replaces some null lists and strings with defaults, so the map it
 * leaves can differ from the text. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>Reads and checks map files. Every problem is a <see cref="MapFormatException"/> that names the file and the entry.</summary>
public static class MapFile
{
    /// <summary>content/maps/&lt;name&gt;.json. Names are plain file names, never paths.</summary>
    public static string PathOf(string name)
    {
        // The blank test comes first so that a null name is refused before anything is called on
        // it. Both slashes are tested by hand because the platform's invalid characters vary: on
        // Unix a backslash is a legal file name character. Two dots in a row are refused anywhere,
        // so "a..b" fails too.
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..") || name.Contains('/') || name.Contains('\\'))
            throw new MapFormatException($"'{name}' is not a map name");
        return Path.Combine(ContentPaths.Maps, name + ".json");
    }

    /// <summary>
    /// A name PathOf refuses counts as a map that does not exist, so callers can ask about any text
    /// without catching. True means only that the file is there, not that it parses.
    /// </summary>
    public static bool Exists(string name)
    {
        try { return File.Exists(PathOf(name)); }
        catch (MapFormatException) { return false; }
    }

    public static MapData Load(string name)
    {
        var path = PathOf(name);
        string text;
        // I/O and access failures become the exception type callers already handle for bad maps,
        // with the cause kept as the inner exception. PathOf stays outside the try since it throws
        // that type itself.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MapFormatException($"map '{name}': cannot read {path} ({e.Message})", e);
        }
        return Parse(text, $"maps/{name}.json");
    }

    /// <summary>
    /// The source text only prefixes error messages; it is never opened. The map returned is the
    /// deserialized instance after Validate has filled in its defaults.
    /// </summary>
    public static MapData Parse(string json, string source = "map")
    {
        MapData? map;
        try { map = JsonSerializer.Deserialize<MapData>(json, DataAssets.Json); }
        catch (JsonException e)
        {
            string where = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}: " : "";
            // A path of one character is just the root "$", which tells the reader nothing, so it
            // is dropped.
            string path = e.Path is { Length: > 1 } p ? p + ": " : "";
            throw new MapFormatException($"{source}: {where}{path}{JsonEntries.Describe(e)}", e);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or FormatException or ArgumentException)
        {
            throw new MapFormatException($"{source}: {e.Message}", e);
        }
        // JSON whose whole text is the literal null deserializes without an error, so it is caught
        // here before Validate reads the map.
        if (map is null) throw new MapFormatException($"{source}: the file holds no map");
        Validate(map, source);
        return map;
    }

    /// <summary>
    /// Relies on fail throwing: the lines after a failed check use the value as if it had passed. A
    /// callback that only collected messages would run into null entries here.
    /// </summary>
    static void ValidatePaint(MapPaint paint, SolidShape shape, string at, Action<string, string> fail)
    {
        if (shape != SolidShape.Box) fail(at, "only a box can be painted");
        paint.surfaces ??= new();
        paint.rows ??= new();
        // A cell is a single character from 0 to 9, so an eleventh surface could not be named by
        // any row.
        if (paint.surfaces.Count is 0 or > 10) fail(at + ".surfaces", "needs 1 to 10 surfaces (one digit each)");
        for (int k = 0; k < paint.surfaces.Count; k++)
        {
            var surface = paint.surfaces[k];
            if (surface is null) fail($"{at}.surfaces[{k}]", "empty entry");
            if (string.IsNullOrWhiteSpace(surface!.tag)) fail($"{at}.surfaces[{k}].tag", "missing");
            if (!TryParseColor(surface.color, out _)) fail($"{at}.surfaces[{k}].color", $"'{surface.color}' is not #RRGGBB or #RRGGBBAA");
        }
        if (paint.rows.Count == 0) fail(at + ".rows", "needs at least one row");
        // A null first row gives width 0 and is then refused by the loop's empty test, so a width
        // of 0 never passes.
        int width = paint.rows[0]?.Length ?? 0;
        for (int k = 0; k < paint.rows.Count; k++)
        {
            var row = paint.rows[k];
            if (string.IsNullOrEmpty(row) || row.Length != width) fail($"{at}.rows[{k}]", $"every row needs the first row's {width} cells");
            // With 3 surfaces the characters 0, 1 and 2 pass; 3 gives index 3, which is not below
            // the count, and fails. Letters lie above the digits and fail the same way.
            foreach (char c in row!)
                if (c < '0' || c - '0' >= paint.surfaces.Count) fail($"{at}.rows[{k}]", $"'{c}' names no surface (0 to {paint.surfaces.Count - 1})");
        }
    }

    /// <summary>
    /// Writes with the same options Parse reads with. No checks run here, so a map built in code is
    /// only validated when it is parsed again.
    /// </summary>
    public static string Serialize(MapData map) => JsonSerializer.Serialize(map, DataAssets.Json);

    /// <summary>
    /// Checks in a fixed order and changes the map as it goes. Null lists are replaced before the
    /// loops that count them.
    /// </summary>
    static void Validate(MapData map, string source)
    {
        // Always throws, but the compiler cannot tell, which is why the null checks below are
        // followed by a "!" on first use.
        void Fail(string where, string why) => throw new MapFormatException($"{source}: {where}: {why}");
        void Finite(string where, Vector3 v) { if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) Fail(where, "numbers must be finite"); }
        // Finiteness is tested first because NaN compares false with zero and would slip past the
        // extent test.
        void Positive(string where, Vector3 v) { Finite(where, v); if (v.X <= 0f || v.Y <= 0f || v.Z <= 0f) Fail(where, "every extent must be above zero"); }
        void Team(string where, MapTeam t) { if (!Enum.IsDefined(t)) Fail(where, $"unknown team {(int)t}"); }

        if (string.IsNullOrWhiteSpace(map.name)) Fail("name", "missing");
        map.solids ??= new(); map.spawnAreas ??= new(); map.coverPoints ??= new(); map.markers ??= new(); map.modes ??= new();
        map.bounds ??= new(); map.previewCamera ??= new();
        Finite("bounds.min", map.bounds.min);
        Finite("bounds.max", map.bounds.max);
        if (map.bounds.max.X <= map.bounds.min.X || map.bounds.max.Y <= map.bounds.min.Y || map.bounds.max.Z <= map.bounds.min.Z) Fail("bounds", "max must be above min on every axis");
        Finite("previewCamera.position", map.previewCamera.position);
        Finite("previewCamera.rotation", map.previewCamera.rotation);
        // Written as a negated range so that NaN, which matches neither bound, fails as well.
        // Exactly 1 and 179 are refused.
        if (!(map.previewCamera.fieldOfView is > 1f and < 179f)) Fail("previewCamera.fieldOfView", "must be between 1 and 179 degrees");

        for (int i = 0; i < map.solids.Count; i++)
        {
            var s = map.solids[i];
            string at = $"solids[{i}]";
            if (s is null) Fail(at, "empty entry");
            if (!Enum.IsDefined(s!.shape)) Fail(at + ".shape", $"unknown shape {(int)s.shape}");
            Finite(at + ".position", s.position);
            Finite(at + ".rotation", s.rotation);
            Positive(at + ".size", s.size);
            if (!TryParseColor(s.color, out _)) Fail(at + ".color", $"'{s.color}' is not #RRGGBB or #RRGGBBAA");
            if (s.texture is not (null or "" or "checker" or "noise")) Fail(at + ".texture", $"'{s.texture}' is not checker or noise");
            // The negated comparison catches NaN; infinity is above zero, so it needs the second
            // test.
            if (!(s.textureScale > 0f) || !float.IsFinite(s.textureScale)) Fail(at + ".textureScale", "must be above zero");
            if (LayerMask.NameToLayer(s.layer ?? "") < 0) Fail(at + ".layer", $"'{s.layer}' is not a layer name");
            s.tag = string.IsNullOrEmpty(s.tag) ? "Untagged" : s.tag;
            s.name ??= "";
            if (s.paint is { } paint) ValidatePaint(paint, s.shape, at + ".paint", Fail);
        }
        for (int i = 0; i < map.spawnAreas.Count; i++)
        {
            var a = map.spawnAreas[i];
            string at = $"spawnAreas[{i}]";
            if (a is null) Fail(at, "empty entry");
            Team(at + ".team", a!.team);
            if (!Enum.IsDefined(a.shape)) Fail(at + ".shape", $"unknown shape {(int)a.shape}");
            Finite(at + ".position", a.position);
            // A dome uses only x, its radius, so x is copied to all three axes before the check: a
            // dome of size (8, 0, 0) passes, while a cube of that size fails.
            Positive(at + ".size", a.shape == SpawnAreaShape.Dome ? new Vector3(a.size.X) : a.size);
            a.points ??= new();
            if (a.points.Count == 0) Fail(at + ".points", "a spawn area needs at least one point");
            for (int k = 0; k < a.points.Count; k++)
            {
                if (a.points[k] is null) Fail($"{at}.points[{k}]", "empty entry");
                Finite($"{at}.points[{k}].position", a.points[k].position);
                if (!float.IsFinite(a.points[k].yaw)) Fail($"{at}.points[{k}].yaw", "must be finite");
            }
        }
        for (int i = 0; i < map.coverPoints.Count; i++)
        {
            if (map.coverPoints[i] is null) Fail($"coverPoints[{i}]", "empty entry");
            Finite($"coverPoints[{i}].position", map.coverPoints[i].position);
        }
        for (int i = 0; i < map.markers.Count; i++)
        {
            var m = map.markers[i];
            string at = $"markers[{i}]";
            if (m is null) Fail(at, "empty entry");
            if (!Enum.IsDefined(m!.kind)) Fail(at + ".kind", $"unknown kind {(int)m.kind}");
            Team(at + ".team", m.team);
            Finite(at + ".position", m.position);
            Finite(at + ".rotation", m.rotation);
            Positive(at + ".size", m.size);
            if (!float.IsFinite(m.value)) Fail(at + ".value", "must be finite");
            m.item ??= "";
            m.name ??= "";
            ValidateFields(m, at, Fail, Finite, Positive);
        }
    }

    /// <summary>
    /// Takes Validate's local helpers as delegates so that errors keep the same source prefix.
    /// Sections left out of the marker are skipped, and a section is checked whatever the marker's
    /// kind.
    /// </summary>
    static void ValidateFields(MapMarker m, string at, Action<string, string> fail, Action<string, Vector3> finite, Action<string, Vector3> positive)
    {
        void Number(string where, float v) { if (!float.IsFinite(v)) fail(where, "must be finite"); }
        void NotNegative(string where, float v) { Number(where, v); if (v < 0f) fail(where, "must not be negative"); }
        if (m.pickup is { } p)
        {
            if (p.amount < 0) fail(at + ".pickup.amount", "must not be negative");
            if (p.projectiles < 0) fail(at + ".pickup.projectiles", "must not be negative");
            NotNegative(at + ".pickup.respawnDelay", p.respawnDelay);
            if (p.gunId < -1) fail(at + ".pickup.gunId", "must be a weapon id or -1");
        }
        if (m.damage is { } d)
        {
            if (!Enum.IsDefined(d.kind)) fail(at + ".damage.kind", $"unknown kind {(int)d.kind}");
            if (d.damage < 1) fail(at + ".damage.damage", "must be at least 1");
            Number(at + ".damage.rate", d.rate);
            // The finite check must come before this, since NaN is not below 0.05 and would pass.
            if (d.rate < 0.05f) fail(at + ".damage.rate", "must be at least 0.05 seconds");
        }
        if (m.killZone is { } k)
        {
            // The countdown is checked only when it will be used: 0 is accepted together with
            // instantKill.
            if (k.countdown < 1 && !k.instantKill) fail(at + ".killZone.countdown", "must be at least 1 second");
            k.message ??= "";
        }
        if (m.door is { } door)
        {
            if (!Enum.IsDefined(door.hinge)) fail(at + ".door.hinge", $"unknown side {(int)door.hinge}");
            Number(at + ".door.closedAngle", door.closedAngle);
            Number(at + ".door.openOutsideAngle", door.openOutsideAngle);
            Number(at + ".door.openInsideAngle", door.openInsideAngle);
            Number(at + ".door.duration", door.duration);
            if (door.duration <= 0f) fail(at + ".door.duration", "must be above zero");
        }
        if (m.ladder is { } ladder)
        {
            if (ladder.bottom is { } bottom) finite(at + ".ladder.bottom", bottom);
            if (ladder.top is { } top) finite(at + ".ladder.top", top);
            positive(at + ".ladder.triggerSize", ladder.triggerSize);
            // The ends can be compared only when both are given; with one absent, just the other's
            // finiteness is checked. Equal heights fail.
            if (ladder.bottom is { } b && ladder.top is { } t && t.Y <= b.Y) fail(at + ".ladder.top", "must be above the bottom");
        }
        if (m.flag is { } flag) NotNegative(at + ".flag.returnTime", flag.returnTime);
        if (m.vehicle is { } vehicle)
        {
            if (string.IsNullOrWhiteSpace(vehicle.kind)) fail(at + ".vehicle.kind", "missing");
            if (vehicle.seats < 1) fail(at + ".vehicle.seats", "a vehicle needs at least one seat");
        }
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA" into 0..1 channels.</summary>
    public static bool TryParseColor(string? text, out Vector4 rgba)
    {
        rgba = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        // AllowHexSpecifier admits hex digits only, so signs, spaces and a "0x" prefix are
        // refused. Eight digits fill a uint exactly, so overflow cannot occur.
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits are shifted up and given full alpha, so one unpacking serves both lengths:
        // "#FF8000" becomes FF8000FF and yields about (1, 0.502, 0, 1).
        if (text.Length == 7) v = (v << 8) | 0xFF;
        rgba = new Vector4((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
