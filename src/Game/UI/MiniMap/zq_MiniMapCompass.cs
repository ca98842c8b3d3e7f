using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>The heading over the map: the four letters slide along a strip as the target turns.</summary>
public sealed class zq_MiniMapCompass : zq_Behaviour
{
    // A kept reference: the player may respawn out of the same objects.
    ObjectRef<Transform> followed;
    public Transform? Target { get => followed.Value; set => followed = value; }
    public RectTransform? CompassRoot;
    public RectTransform? North, South, East, West;
    /// <summary>The heading in whole degrees, 0..359, and the same as −179..180.</summary>
    public int Grade, Rotation;
    /// <summary>Strip pixels per degree; letters beyond a quarter turn either side are hidden.</summary>
    public float PixelsPerDegree = 1.2f;

    public override void OnUpdate()
    {
        if (!Target) return;
        SetHeading(Target!.eulerAngles.Y);
        Place(North, 0f);
        Place(East, 90f);
        Place(South, 180f);
        Place(West, 270f);
    }

    public void SetHeading(float yaw)
    {
        Rotation = (int)MathF.Abs(yaw) % 360;
        Grade = Rotation < 181 ? Rotation : Rotation - 360;
    }

    void Place(RectTransform? label, float bearing)
    {
        if (!label) return;
        float offset = (bearing - Rotation + 540f) % 360f - 180f;
        bool shown = MathF.Abs(offset) <= 90f;
        label!.gameObject.SetActive(shown);
        if (shown) label.anchoredPosition = new Vector2(offset * PixelsPerDegree, label.anchoredPosition.Y);
    }
}
