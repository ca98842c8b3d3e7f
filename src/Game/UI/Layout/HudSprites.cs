/*
 * Hands out sprites by name, drawing a missing one on demand and keeping it in a shared static
 * cache. Get looks in the cache first; on a miss, Draw tests the lower-cased name against keywords
 * in a fixed order and calls the routine for that shape. The shape routines take a transparent
 * texture from Canvas, paint it with Box, Disc or single pixels, and apply the pixels before
 * returning it. Row 0 is the bottom of a picture, so a larger y is higher.
 */
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// The HUD's pictures by name (weapon icons of the game data, kill-feed icons, markers). The repository holds no
/// image files: each name gets a white silhouette drawn once in code, which the images tint.
/// </summary>
public static class HudSprites
{
    /// <summary>
    /// Keys ignore case, so "Rifle" and "rifle" share one sprite. Register overwrites an entry for
    /// later Get calls only; an image that already took the earlier sprite keeps it, so register
    /// before the layout is built.
    /// </summary>
    static readonly Dictionary<string, Sprite> cache = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Lets a scene or a test put its own picture under a name.</summary>
    public static void Register(string name, Sprite sprite) => cache[name] = sprite;

    public static Sprite Get(string? name)
    {
        // A null key would make the dictionary throw. "empty" matches no keyword in Draw, so it
        // ends as the 16-pixel disc.
        name = string.IsNullOrEmpty(name) ? "empty" : name;
        if (cache.TryGetValue(name, out var sprite)) return sprite;
        // Contains is case-sensitive, so Draw needs the lowered name; the texture and sprite keep
        // the caller's spelling.
        var texture = Draw(name.ToLowerInvariant());
        texture.name = name;
        texture.wrapMode = TextureWrapMode.Clamp;
        sprite = Sprite.Create(texture);
        sprite.name = name;
        cache[name] = sprite;
        return sprite;
    }

    static Texture2D Draw(string name)
    {
        // Currencies and ranks first: their names ("icon_coins") would otherwise read as weapon icons.
        if (name.Contains("diamond")) return Rhombus(28);
        if (name.Contains("coin") || name.Contains("qov")) return Round(24, ring: true);
        if (name.Contains("level") || name.Contains("rank")) return Round(32, ring: true);
        if (name.Contains("pistol")) return Gun(40, barrel: 22, stock: false, grip: 12);
        if (name.Contains("knife")) return Knife();
        if (name.Contains("grenade") || name.Contains("molotov")) return Round(32, ring: false);
        if (name.Contains("sniper")) return Gun(96, barrel: 60, stock: true, grip: 8, scope: true);
        if (name.Contains("shotgun")) return Gun(80, barrel: 50, stock: true, grip: 8, thick: true);
        if (name.Contains("launcher")) return Gun(80, barrel: 40, stock: false, grip: 10, thick: true);
        if (name.Contains("smg") || name.Contains("mp5")) return Gun(56, barrel: 26, stock: false, grip: 10, magazine: true);
        // "icon_" catches weapon icons that no earlier test took, so a new weapon keyword belongs
        // above this line: "icon_shotgun" gets its own shape only because "shotgun" is tested
        // first.
        if (name.Contains("icon_") || name.Contains("rifle") || name.Contains("ak") || name.Contains("m4")) return Gun(80, barrel: 40, stock: true, grip: 9, magazine: true);
        if (name.Contains("headshot") || name.Contains("skull")) return Skull();
        if (name.Contains("flag")) return Flag();
        if (name.Contains("teammate") || name.Contains("marker")) return Chevron();
        if (name.Contains("talking") || name.Contains("speaker")) return Speaker();
        if (name.Contains("touch-ring") || name.Contains("area-ring")) return Round(128, ring: true);
        if (name.Contains("touch-disc")) return Round(128, ring: false);
        return Round(16, ring: false);
    }

    static Texture2D Canvas(int w, int h)
    {
        var t = new Texture2D(w, h);
        t.Fill(Color.clear);
        return t;
    }

    /// <summary>
    /// Fills columns x0 to x1 - 1 and rows y0 to y1 - 1; parts outside the texture are clipped.
    /// </summary>
    static void Box(Texture2D t, int x0, int y0, int x1, int y1)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(t.height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.width, x1); x++)
                t.SetPixel(x, y, Color.white);
    }

    /// <summary>
    /// Tests pixel centres, hence the 0.5. SetPixel replaces the old colour instead of blending,
    /// which lets a later disc cut into an earlier one.
    /// </summary>
    static void Disc(Texture2D t, float cx, float cy, float r, Color c)
    {
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy <= r * r) t.SetPixel(x, y, c);
            }
    }

    // A side view, muzzle to the right: body, barrel, grip below, optional stock, magazine and scope.
    static Texture2D Gun(int width, int barrel, bool stock, int grip, bool scope = false, bool magazine = false, bool thick = false)
    {
        int h = 28;
        var t = Canvas(width, h);
        // Only half of barrel shows beyond the body. A rifle (width 80, barrel 40, stock) has its
        // body from 16 to 60 and its barrel from 58 to 79; the parts overlap by a pixel or two so
        // no gap opens between them.
        int bodyStart = stock ? width / 5 : 2, bodyEnd = width - barrel / 2;
        Box(t, bodyStart, 12, bodyEnd, thick ? 22 : 20);
        Box(t, bodyEnd - 2, 15, width - 1, thick ? 20 : 18);
        Box(t, bodyStart + 2, 2, bodyStart + 2 + grip, 13);
        if (stock) Box(t, 0, 10, bodyStart + 1, 19);
        if (magazine) Box(t, bodyEnd - 16, 3, bodyEnd - 9, 13);
        if (scope) Box(t, bodyStart + 10, 21, bodyStart + 34, 26);
        t.Apply();
        return t;
    }

    static Texture2D Knife()
    {
        var t = Canvas(48, 16);
        Box(t, 0, 5, 14, 11);
        for (int x = 14; x < 48; x++)
        {
            // Integer division steps the upper edge down from 12 at x = 14 to 6 at x = 47, so the
            // blade thins from eight rows to two.
            int top = 12 - (x - 14) * 7 / 34;
            Box(t, x, 4, x + 1, Math.Max(5, top));
        }
        t.Apply();
        return t;
    }

    static Texture2D Rhombus(int size)
    {
        var t = Canvas(size, size);
        float c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                if (MathF.Abs(x + 0.5f - c) + MathF.Abs(y + 0.5f - c) <= c - 1f) t.SetPixel(x, y, Color.white);
        t.Apply();
        return t;
    }

    static Texture2D Round(int size, bool ring)
    {
        var t = Canvas(size, size);
        Disc(t, size / 2f, size / 2f, size / 2f - 1f, Color.white);
        // Overwrites the middle with translucent white and leaves a solid rim about 3 pixels wide:
        // for size 24 the radii are 11 and 8.
        if (ring) Disc(t, size / 2f, size / 2f, size / 2f - 4f, new Color(1f, 1f, 1f, 0.35f));
        t.Apply();
        return t;
    }

    static Texture2D Skull()
    {
        var t = Canvas(24, 24);
        Disc(t, 12f, 14f, 9f, Color.white);
        Box(t, 7, 2, 17, 8);
        // The eyes are erased from the white head, so they must come after it.
        Disc(t, 8.5f, 14f, 2.5f, Color.clear);
        Disc(t, 15.5f, 14f, 2.5f, Color.clear);
        t.Apply();
        return t;
    }

    static Texture2D Chevron()
    {
        var t = Canvas(16, 16);
        for (int y = 0; y < 16; y++)
        {
            // Half the row's width: 8 at the bottom, 1 at y = 14 and 0 at y = 15, which gives a
            // triangle pointing up with an empty top row.
            int half = (16 - y) / 2;
            Box(t, 8 - half, y, 8 + half, y + 1);
        }
        t.Apply();
        return t;
    }

    // A pennant on its pole.
    static Texture2D Flag()
    {
        var t = Canvas(24, 24);
        Box(t, 3, 0, 6, 24);
        for (int x = 6; x < 22; x++)
        {
            // Tapers from 7 at the pole (rows 9 to 23) to 0 at x = 21, where the extra 1 below
            // still leaves a single row.
            int half = (22 - x) * 7 / 16;
            Box(t, x, 16 - half, x + 1, 16 + half + 1);
        }
        t.Apply();
        return t;
    }

    static Texture2D Speaker()
    {
        var t = Canvas(16, 16);
        Box(t, 1, 5, 5, 11);
        // The cone widens by one row on each side per column, from rows 5–10 to rows 1–14.
        for (int x = 5; x < 10; x++) Box(t, x, 5 - (x - 5), x + 1, 11 + (x - 5));
        Box(t, 12, 4, 14, 12);
        t.Apply();
        return t;
    }
}
