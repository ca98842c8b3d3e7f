using System.Numerics;
using Engine;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// The match scene's step for capture the flag: the mode object under the map, and each team's flag marker
/// turned into its flag (a banner on its pole, a mark on the ground at its base) inside the mode's content,
/// which only a capture-the-flag match shows. A map without both flags gets the mode with no flags.
/// </summary>
public static class CaptureOfFlagSetup
{
    public static zq_CaptureOfFlag AddTo(Engine.MapInfo map)
    {
        var modeObject = new GameObject("Capture Of Flag");
        modeObject.transform.SetParent(map.transform, false);
        var content = new GameObject("Content");
        content.transform.SetParent(modeObject.transform, false);
        // The mode's claim decides; until then the flags stay out of the world.
        content.SetActive(false);
        var mode = modeObject.AddComponent<zq_CaptureOfFlag>();
        mode.Content = content;
        foreach (var marker in map.markers)
        {
            if (marker.kind != MarkerKind.Flag || marker.team is not (MapTeam.Team1 or MapTeam.Team2)) continue;
            var team = (Team)(int)marker.team;
            if (mode.GetFlag(team) is { } taken && taken)
            {
                Log.Warning($"Flag '{marker.name}' is a second flag of {team}; it stays a marker.");
                continue;
            }
            var flag = MakeFlag(marker, team, content.transform);
            flag.mode = mode;
            if (team == Team.Team1) mode.Team1Flag = flag;
            else mode.Team2Flag = flag;
        }
        if (mode.Team1Flag is null || mode.Team2Flag is null) Log.Warning($"Map '{map.name}' lacks a flag for each team: capture the flag has nothing to carry.");
        return mode;
    }

    static zq_FlagPoint MakeFlag(MapMarkerComponent marker, Team team, Transform content)
    {
        var go = marker.gameObject;
        go.transform.SetParent(content, true);
        var flag = go.AddComponent<zq_FlagPoint>();
        flag.flagTeam = team;
        flag.ReturnTime = marker.data.flag?.returnTime ?? new MapFlagFields().returnTime;
        flag.FlagIcon = HudSprites.Get("flag").texture;
        float half = marker.size.Y / 2f;
        var banner = Primitive.Create(PrimitiveType.Box, "Banner", new Material(Color.white));
        banner.layer = go.layer;
        banner.transform.SetParent(go.transform, false);
        banner.transform.localPosition = new Vector3(0.45f, half - 0.35f, 0f);
        banner.transform.localScale = new Vector3(0.8f, 0.5f, 0.03f);
        var icon = new GameObject("Icon Target");
        icon.transform.SetParent(go.transform, false);
        icon.transform.localPosition = new Vector3(0f, half + 0.5f, 0f);
        flag.IconTarget = icon.transform;
        var mark = Primitive.Create(PrimitiveType.Cylinder, "Home Mark", new Material(Color.white));
        mark.transform.SetParent(go.transform, false);
        mark.transform.localPosition = new Vector3(0f, -half + 0.02f, 0f);
        mark.transform.localScale = new Vector3(2.4f, 0.01f, 2.4f);
        flag.homeMark = mark.transform;
        return flag;
    }
}
