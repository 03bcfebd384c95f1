namespace Lumorra.Engine.Rendering;

/// <summary>Red, green, blue and alpha from 0 to 1.</summary>
public record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    /// <summary>An sRGB channel (0 to 1) as linear light, and back: the luminance and colour-vision checks work in linear light.</summary>
    public static float SrgbToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    public static float LinearToSrgb(float l) => l <= 0.0031308f ? 12.92f * l : 1.055f * MathF.Pow(l, 1f / 2.4f) - 0.055f;

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8) || !uint.TryParse(h, System.Globalization.NumberStyles.HexNumber, null, out var v))
            throw new FormatException($"Not a colour: \"{hex}\" (use #RRGGBB or #RRGGBBAA).");
        if (h.Length == 6) v = (v << 8) | 0xFF;
        return new(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);
    public override string ToString() => $"({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}

/// <summary>How a material lays its second colour (<see cref="Material.PatternColor"/>) over its main one.</summary>
public enum SurfacePattern
{
    None,
    /// <summary>Bands around the mesh's own axis (a ring's hole axis): <see cref="Material.PatternCount"/> of each colour; one gives two halves.</summary>
    Stripes,
    /// <summary>The mesh's outer side in the main colour and its inner side (toward the axis) in the second: a two-tone rim.</summary>
    InnerOuter,
}

/// <summary>
/// A shared material with named colour properties ("_Color", "_EmissionColor", …). Changing a shared
/// material recolours every renderer that uses it, which is how levels are themed.
/// </summary>
public sealed class Material
{
    public const string MainColor = "_Color";
    public const string EmissionColor = "_EmissionColor";
    public const string PatternColor = "_PatternColor";
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name, Color color)
    {
        Name = name;
        _colors[MainColor] = color;
    }

    public string Name { get; set; }
    public Color Color { get => GetColor(MainColor); set => SetColor(MainColor, value); }
    /// <summary>Unlit materials ignore the light (backgrounds, glowing pieces).</summary>
    public bool Unlit { get; set; }
    /// <summary>Bumped on every change, so a renderer can cache what it derived.</summary>
    public int Version { get; private set; }
    /// <summary>How the <see cref="PatternColor"/> is laid over the main colour.</summary>
    public SurfacePattern Pattern { get; set; }
    /// <summary>Bands of each colour for <see cref="SurfacePattern.Stripes"/>.</summary>
    public int PatternCount { get; set; } = 1;
    /// <summary>0 is a plain painted surface; 1 a polished metal that mirrors a bright sky and a dark ground, with a sharp highlight.</summary>
    public float Metallic { get; set; }

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.Black;
    public void SetColor(string property, Color value) { _colors[property] = value; Version++; }
    public bool HasProperty(string property) => _colors.ContainsKey(property);
    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name + " (Instance)", Color) { Unlit = Unlit, Pattern = Pattern, PatternCount = PatternCount, Metallic = Metallic };
        foreach (var (k, v) in _colors) m._colors[k] = v;
        return m;
    }

    public override string ToString() => Name;
}

public enum MeshKind { Cube, Sphere, Cylinder, Capsule, Torus, SquareFrame, Plane, Quad }

/// <summary>
/// A primitive mesh, unit-sized: cube 1×1×1, sphere diameter 1, cylinder and capsule 1 wide and 2 high (y),
/// plane 10×10 on xz, quad 1×1 on xy. The torus lies in the xz plane (hole axis +y) with outer diameter 1
/// and the given tube thickness; the square frame lies in the xy plane (hole axis +z), outer size 1.
/// </summary>
public readonly record struct MeshShape(MeshKind Kind, float Thickness = 0.15f)
{
    public static MeshShape Cube => new(MeshKind.Cube);
    public static MeshShape Sphere => new(MeshKind.Sphere);
    public static MeshShape Cylinder => new(MeshKind.Cylinder);
    public static MeshShape Capsule => new(MeshKind.Capsule);
    public static MeshShape Plane => new(MeshKind.Plane);
    public static MeshShape Quad => new(MeshKind.Quad);
    public static MeshShape Torus(float tubeThickness = 0.15f) => new(MeshKind.Torus, tubeThickness);
    public static MeshShape SquareFrame(float barThickness = 0.15f) => new(MeshKind.SquareFrame, barThickness);
}

/// <summary>Draws a primitive mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    Material? _instance;

    public MeshShape Shape { get; set; } = MeshShape.Cube;
    public Material? SharedMaterial { get; set; }
    public bool Enabled { get; set; } = true;

    /// <summary>This renderer's own material: copied from the shared one on first use, so that a change here touches only this renderer.</summary>
    public Material Material
    {
        get
        {
            if (_instance == null || !ReferenceEquals(SharedMaterial, _instance))
            {
                _instance = (SharedMaterial ?? new Material("Default", Color.White)).Clone();
                SharedMaterial = _instance;
            }
            return _instance;
        }
        set { SharedMaterial = value; _instance = value; }
    }

    /// <summary>The runtime frame in which a host last drew this renderer (-1: never), for animation culling.</summary>
    public int LastDrawnFrame { get; private set; } = -1;

    /// <summary>Called by the host's renderer for every renderer it draws (after its view culling).</summary>
    public void MarkDrawn(int frame) => LastDrawnFrame = frame;

    protected internal override void OnCopied()
    {
        _instance = null;
        LastDrawnFrame = -1;
    }
}

/// <summary>A perspective camera looking along its +z. Screen points are pixels from the bottom-left, z = depth.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public bool Enabled { get; set; } = true;
    /// <summary>Lower depths draw first; the main camera is the active camera on an object tagged "MainCamera".</summary>
    public int Depth { get; set; }

    public static Camera? Main => Runtime.HasCurrent ? MainOf(Runtime.Current) : null;

    /// <summary>
    /// The one rule for the main camera, for the game and the renderer alike: the first enabled camera on an active
    /// object tagged "MainCamera", else the first enabled one, in the order they became live.
    /// </summary>
    public static Camera? MainOf(Runtime runtime)
    {
        var live = LiveCameras.Of(runtime).List;
        Camera? any = null;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            if (c.GameObject.Tag == "MainCamera") return c;
            any ??= c;
        }
        return any;
    }

    // Cameras keep themselves in a list while live, so finding the main one never walks the scene.
    protected internal override void OnLiveChanged(bool live)
    {
        var rt = GameObject.runtime;
        if (rt == null) return;
        var list = LiveCameras.Of(rt).List;
        if (live) { if (!list.Contains(this)) list.Add(this); }
        else list.Remove(this);
    }

    protected internal override void OnDestroyed()
    {
        if (gameObjectField?.runtime is { } rt && rt.TryGetSystem<LiveCameras>(out var cameras)) cameras.List.Remove(this);
    }

    Vector2 Screen => Runtime.HasCurrent ? Runtime.Current.ScreenSize : new Vector2(540, 960);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Screen;
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = s.X / s.Y;
        float z = local.Z;
        float inv = MathF.Abs(z) < 1e-6f ? 1e6f : 1f / z;
        float nx = local.X * f / aspect * inv;
        float ny = local.Y * f * inv;
        return new Vector3((nx + 1f) * 0.5f * s.X, (ny + 1f) * 0.5f * s.Y, z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = Screen;
        float f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = s.X / s.Y;
        float nx = screen.X / s.X * 2f - 1f;
        float ny = screen.Y / s.Y * 2f - 1f;
        var local = new Vector3(nx * aspect / f * screen.Z, ny / f * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var v);
            return v;
        }
    }
}

/// <summary>The cameras of the live scenes, in the order they became live.</summary>
internal sealed class LiveCameras
{
    public readonly List<Camera> List = new();
    public static LiveCameras Of(Runtime rt) => rt.GetOrAddSystem<LiveCameras>();
}

/// <summary>The scene's one directional light.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
}

/// <summary>Scene-wide look: ambient light and fog.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.5f);
    public Color FogColor { get; set; } = new(0.8f, 0.85f, 0.95f);
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 160f;

    public static RenderSettings Of(Runtime rt) => rt.GetOrAddSystem<RenderSettings>();
}

/// <summary>An editor-made colour gradient: its colour keys in key order, each at a time from 0 to 1.</summary>
public sealed class Gradient
{
    public Gradient(params (Color color, float time)[] keys) => ColorKeys = keys.Select(k => new GradientColorKey(k.color, k.time)).ToArray();

    public GradientColorKey[] ColorKeys { get; set; }

    /// <summary>The colour at <paramref name="t"/>, blended between the neighbouring keys.</summary>
    public Color Evaluate(float t)
    {
        var keys = ColorKeys;
        if (keys.Length == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
            if (t <= keys[i].Time)
            {
                float span = keys[i].Time - keys[i - 1].Time;
                return Color.Lerp(keys[i - 1].Color, keys[i].Color, span <= 0 ? 1 : (t - keys[i - 1].Time) / span);
            }
        return keys[^1].Color;
    }
}

public readonly record struct GradientColorKey(Color Color, float Time);
