using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>
/// A small icon over a point of the world, drawn in the 2D pass and kept inside the screen's edges, so that a
/// marker off to the side still shows where to look. Not static, it hides itself after <see cref="timeToLive"/>
/// seconds (a pooled one thereby goes back to its pool).
/// </summary>
public sealed class zq_ClampIcon : zq_Behaviour
{
    /// <summary>Frames between two checks of whether the point lies in front of the camera.</summary>
    public const int VisibilityCheckFrames = 15;

    public bool isStatic = true;
    public bool isPooled;
    public Texture? Icon;
    public Vector3 Offset;
    public float size = 20f;
    public float timeToLive = 5f;
    public Color m_Color = Color.white;
    public Transform? ThisTransform;
    public Vector3 viewportPoint;
    public Vector2 drawPosition;
    public float clampBorder = 12f;
    public bool visible = true;

    protected override void Awake()
    {
        base.Awake();
        ThisTransform ??= transform;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (isStatic) return;
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), timeToLive);
    }

    void Hide() => gameObject.SetActive(false);

    public override void OnLateUpdate() => Draw(RenderCamera());

    static Camera? RenderCamera()
    {
        var camera = zq_GameManager.Instance?.CameraRendered ?? Camera.main;
        return camera ? camera : null;
    }

    /// <summary>Adds this frame's icon to the 2D pass.</summary>
    public void Draw(Camera? camera)
    {
        if (zq_RoomMenu.Instance is null || camera is null || Icon is null) return;
        var point = (ThisTransform ? ThisTransform! : transform).position + Offset;
        if (Time.frameCount % VisibilityCheckFrames == 0)
        {
            var toPoint = point - camera.transform.position;
            visible = toPoint.LengthSquared() > 1e-10f && Vector3.Dot(camera.transform.forward, Vector3.Normalize(toPoint)) > 0f;
        }
        if (!visible) return;

        viewportPoint = camera.WorldToViewportPoint(point);
        float width = Screen.width, height = Screen.height;
        drawPosition = new Vector2(
            Math.Clamp(viewportPoint.X * width, clampBorder, MathF.Max(clampBorder, width - clampBorder)),
            Math.Clamp((1f - viewportPoint.Y) * height, clampBorder, MathF.Max(clampBorder, height - clampBorder)));
        Draw2D.Texture(new Rect(drawPosition.X - size * 0.5f, drawPosition.Y - size * 0.5f, size, size), Icon, m_Color);
    }
}
