namespace Avtopark.Engine;

/// <summary>
/// A view into the world. Enabled cameras draw in order of <see cref="depth"/> into their viewport
/// <see cref="rect"/> (0..1 of the screen, origin bottom left). Screen points are pixels with the origin
/// at the bottom left; their z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Lower draws first.</summary>
    public float depth;

    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>The part of the screen drawn into, 0..1 (origin bottom left).</summary>
    public Rect rect = new(0, 0, 1, 1);

    public bool orthographic;

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize = 5f;

    /// <summary>Layers drawn by this camera.</summary>
    public int cullingMask = -1;

    /// <summary>The enabled camera tagged "MainCamera" (the first one enabled), or null.</summary>
    public static Camera? main
    {
        get
        {
            var cams = RenderRegistry.Current.Cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].gameObject.CompareTag(MainCameraTag)) return cams[i];
            return null;
        }
    }

    public static Camera[] allCameras => RenderRegistry.Current.Cameras.ToArray();

    public static int allCamerasCount => RenderRegistry.Current.Cameras.Count;

    /// <summary>The viewport in pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            var ctx = EngineContext.Current;
            float w = ctx.ScreenWidth, h = ctx.ScreenHeight;
            float x0 = Mathf.Clamp01(rect.x) * w, y0 = Mathf.Clamp01(rect.y) * h;
            float x1 = Mathf.Clamp01(rect.xMax) * w, y1 = Mathf.Clamp01(rect.yMax) * h;
            return new Rect(x0, y0, MathF.Max(1f, x1 - x0), MathF.Max(1f, y1 - y0));
        }
    }

    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;

    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.width / r.height;
        }
    }

    /// <summary>World to camera space (row vectors, left-handed, looking along +Z); scale is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var world = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space (row vectors, left-handed, depth 0..1).</summary>
    public Matrix4x4 projectionMatrix => orthographic
        ? Matrix4x4.CreateOrthographicLeftHanded(orthographicSize * 2f * aspect, orthographicSize * 2f, nearClipPlane, farClipPlane)
        : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * MathUtil.Deg2Rad, aspect, nearClipPlane, farClipPlane);

    /// <summary>A world point on the screen: x, y in pixels (origin bottom left), z its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    /// <summary>A world point in viewport units (0..1 over the viewport), z its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var c = Vector3.Transform(position, worldToCameraMatrix);
        float nx, ny;
        if (orthographic)
        {
            nx = c.X / (orthographicSize * aspect);
            ny = c.Y / orthographicSize;
        }
        else
        {
            float f = 1f / MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
            float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
            nx = c.X * f / aspect / z;
            ny = c.Y * f / z;
        }
        return new Vector3((nx + 1f) / 2f, (ny + 1f) / 2f, c.Z);
    }

    /// <summary>The world point under a screen point, <c>z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position)
    {
        var r = pixelRect;
        return ViewportToWorldPoint(new Vector3((position.X - r.x) / r.width, (position.Y - r.y) / r.height, position.Z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = ViewportToCamera(viewport.X, viewport.Y, viewport.Z);
        var t = transform;
        return t.position + Vector3.Transform(local, t.rotation);
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom left), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector3 position)
    {
        var r = pixelRect;
        return ViewportPointToRay(new Vector3((position.X - r.x) / r.width, (position.Y - r.y) / r.height, 0));
    }

    public Ray ScreenPointToRay(Vector2 position) => ScreenPointToRay(new Vector3(position, 0));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var t = transform;
        var near = ViewportToCamera(viewport.X, viewport.Y, nearClipPlane);
        var dir = orthographic ? Vector3.UnitZ : near;
        return new Ray(t.position + Vector3.Transform(near, t.rotation), Vector3.Transform(dir, t.rotation));
    }

    private Vector3 ViewportToCamera(float vx, float vy, float z)
    {
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        if (orthographic) return new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, z);
        float tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
        return new Vector3(nx * tan * aspect * z, ny * tan * z, z);
    }

    protected override void OnEnable() => RenderRegistry.Current.Add(this);

    protected override void OnDisable() => RenderRegistry.Current.Remove(this);
}
