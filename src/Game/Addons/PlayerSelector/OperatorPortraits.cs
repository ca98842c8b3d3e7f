/*
 * Paints operator pictures pixel by pixel and keeps them as sprites. Get looks a picture up by key
 * and calls Draw only on a miss; Draw lays rectangles over each other with Box, body first and
 * gear last, so later boxes cover earlier ones.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>
/// Each operator's preview picture, drawn once from its look (the repository holds no image files): the body from
/// the front in the operator's colours, with its headgear and body gear.
/// </summary>
public static class OperatorPortraits
{
    const int W = 64, H = 96;
    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    public static Sprite Get(zq_PlayerSelectorInfo info)
    {
        // Operators that share a Preview name share one picture, the look of whichever was asked
        // for first; Name serves as the key when Preview is empty.
        string key = string.IsNullOrEmpty(info.Preview) ? info.Name : info.Preview;
        if (cache.TryGetValue(key, out var sprite)) return sprite;
        var texture = Draw(info.Look);
        texture.name = key;
        texture.wrapMode = TextureWrapMode.Clamp;
        sprite = Sprite.Create(texture);
        sprite.name = key;
        return cache[key] = sprite;
    }

    /// <summary>
    /// Alpha is forced to 1, so a look's own alpha never makes the picture see-through.
    /// </summary>
    static Color C(Vector4 v) => new(v.X, v.Y, v.Z, 1f);

    // Rows count from the bottom.
    static Texture2D Draw(OperatorLook look)
    {
        var t = new Texture2D(W, H);
        t.Fill(Color.clear);
        Color torso = C(look.Torso), skin = C(look.Skin), legs = C(look.Legs), gear = C(look.Gear);
        // A fixed grey, because the picture is cached per operator and the team that colours the
        // arms isn't known here.
        var arms = new Color(0.55f, 0.56f, 0.6f);
        Box(t, 22, 2, 31, 40, legs);
        Box(t, 33, 2, 42, 40, legs);
        Box(t, 19, 40, 45, 70, torso);
        Box(t, 11, 42, 18, 69, arms);
        Box(t, 46, 42, 53, 69, arms);
        Box(t, 26, 72, 38, 88, skin);
        switch (look.Body)
        {
            case OperatorGear.Vest: Box(t, 18, 46, 46, 68, gear); break;
            case OperatorGear.Pack: Box(t, 21, 42, 25, 70, gear); Box(t, 39, 42, 43, 70, gear); break;
            case OperatorGear.Shoulders: Box(t, 12, 66, 24, 71, gear); Box(t, 40, 66, 52, 71, gear); break;
        }
        switch (look.Headgear)
        {
            case OperatorHeadgear.Helmet: Box(t, 24, 83, 40, 93, gear); Box(t, 23, 81, 41, 84, gear); break;
            case OperatorHeadgear.Cap: Box(t, 25, 86, 39, 91, gear); Box(t, 25, 85, 45, 87, gear); break;
            case OperatorHeadgear.Beret: Box(t, 24, 86, 42, 90, gear); break;
            // Two sides and a top frame the head: columns 26 to 37 stay open up to row 87, which
            // is just where the skin was painted.
            case OperatorHeadgear.Hood: Box(t, 23, 70, 26, 92, gear); Box(t, 38, 70, 41, 92, gear); Box(t, 23, 88, 41, 93, gear); break;
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// The upper edges are left out, so 22, 2, 31, 40 fills columns 22 to 30 and rows 2 to 39.
    /// Parts outside the texture are clipped.
    /// </summary>
    static void Box(Texture2D t, int x0, int y0, int x1, int y1, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(t.height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.width, x1); x++)
                t.SetPixel(x, y, c);
    }
}
