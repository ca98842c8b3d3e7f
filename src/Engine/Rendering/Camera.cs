using System.Numerics;

namespace Engine;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A view into the world. Cameras draw in order of <see cref="depth"/>; an <see cref="overlay"/> camera draws
/// after all the others and clears only depth, so what it sees (the first-person weapon) is never hidden by
/// the world. The view follows the object's full rotation, roll included. Screen points are pixels from the
/// bottom-left corner; a screen point's z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public float depth;
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public int cullingMask = LayerMask.Everything;
    /// <summary>Viewport in 0..1 of the target, from the bottom-left.</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);
    public bool overlay;
    public RenderTexture? targetTexture;

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.cameras, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.cameras, this);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            var list = RenderRegistry.cameras;
            for (int i = 0; i < list.Count; i++) if (list[i].CompareTag("MainCamera")) return list[i];
            return list.Count > 0 ? list[0] : null;
        }
    }

    public static int allCamerasCount => RenderRegistry.cameras.Count;
    public static Camera[] allCameras => RenderRegistry.cameras.ToArray();

    // Size ------------------------------------------------------------------------------------------------

    int TargetWidth => targetTexture?.width ?? Screen.width;
    int TargetHeight => targetTexture?.height ?? Screen.height;

    /// <summary>The viewport in pixels of the target, from the bottom-left, clamped to the target.</summary>
    public Rect pixelRect
    {
        get
        {
            float w = TargetWidth, h = TargetHeight;
            var r = Rect.Intersect(new Rect(rect.x * w, rect.y * h, rect.width * w, rect.height * h), new Rect(0, 0, w, h));
            return new Rect(MathF.Round(r.x), MathF.Round(r.y), MathF.Round(r.width), MathF.Round(r.height));
        }
    }

    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;
    public float aspect { get { var r = pixelRect; return r.height > 0f ? r.width / r.height : 1f; } }

    // Matrices --------------------------------------------------------------------------------------------

    /// <summary>World to view space: x right, y up, z forward (scale of the object ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var world = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>View space to clip space in the GL convention (x right, y up, depth −1 near to 1 far).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = MathF.Max(nearClipPlane, 1e-4f), f = MathF.Max(farClipPlane, n + 1e-3f);
            float a = aspect;
            if (orthographic)
            {
                float s = MathF.Max(orthographicSize, 1e-4f);
                return new Matrix4x4(
                    1f / (s * a), 0, 0, 0,
                    0, 1f / s, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float fy = 1f / MathF.Tan(Mathf.Clamp(fieldOfView, 0.01f, 179f) * Mathf.Deg2Rad * 0.5f);
            return new Matrix4x4(
                fy / a, 0, 0, 0,
                0, fy, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    // Conversions -----------------------------------------------------------------------------------------

    /// <summary>Pixels from the target's bottom-left; z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    /// <summary>0..1 across the viewport from its bottom-left; z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-6f) w = w < 0f ? -1e-6f : 1e-6f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, view.Z);
    }

    /// <summary>The world point at the screen position, <paramref name="screen"/>.z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(screen);
        var fwd = transform.forward;
        float along = Vector3.Dot(ray.direction, fwd);
        if (orthographic || MathF.Abs(along) < 1e-6f)
            return ray.origin + fwd * (screen.Z - Vector3.Dot(ray.origin - transform.position, fwd));
        var nearPoint = ray.origin;
        float nearDepth = Vector3.Dot(nearPoint - transform.position, fwd);
        return nearPoint + ray.direction * ((screen.Z - nearDepth) / along);
    }

    /// <summary>The ray from the near plane through the screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var r = pixelRect;
        float vx = r.width > 0f ? (screen.X - r.x) / r.width : 0.5f;
        float vy = r.height > 0f ? (screen.Y - r.y) / r.height : 0.5f;
        return ViewportPointToRay(new Vector3(vx, vy, 0f));
    }

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var toWorld = Matrix4x4.Invert(worldToCameraMatrix * projectionMatrix, out var inv) ? inv : Matrix4x4.Identity;
        var near = Unproject(new Vector4(nx, ny, -1f, 1f), toWorld);
        var far = Unproject(new Vector4(nx, ny, 1f, 1f), toWorld);
        return new Ray(near, far - near);
    }

    static Vector3 Unproject(Vector4 ndc, Matrix4x4 toWorld)
    {
        var p = Vector4.Transform(ndc, toWorld);
        return new Vector3(p.X, p.Y, p.Z) / (MathF.Abs(p.W) < 1e-9f ? 1e-9f : p.W);
    }
}
