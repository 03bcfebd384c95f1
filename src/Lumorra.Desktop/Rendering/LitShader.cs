using System.Numerics;
using Raylib_cs;

namespace Lumorra.Desktop.Rendering;

/// <summary>
/// The one shader for scene meshes: instanced transforms, ambient plus one directional light per
/// vertex (meshes are low-poly and the light is far, so per-vertex is enough and cheap on a software
/// rasteriser), emission, and distance fog per pixel (large planes need it per pixel).
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 ambient;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        out vec3 vLight;
        out vec3 vWorld;
        out vec3 vLocal;
        out vec3 vNormal;
        out vec3 vLocalNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Inverse-transpose of rotation x scale without an inverse: divide each column by its squared length.
            mat3 m = mat3(instanceTransform);
            m[0] /= max(dot(m[0], m[0]), 1e-8);
            m[1] /= max(dot(m[1], m[1]), 1e-8);
            m[2] /= max(dot(m[2], m[2]), 1e-8);
            vec3 n = normalize(m * vertexNormal);
            vLight = ambient + lightColor * max(dot(n, -lightDir), 0.0);
            vNormal = n;
            vWorld = world.xyz;
            vLocal = vertexPosition;
            vLocalNormal = vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    // The surface colour is chosen per pixel (a pattern's bands stay sharp on a low-poly mesh); light stays per vertex.
    // Patterns and metal are uniform branches: a plain material pays for neither.
    const string Fragment = """
        #version 330
        in vec3 vLight;
        in vec3 vWorld;
        in vec3 vLocal;
        in vec3 vNormal;
        in vec3 vLocalNormal;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 patternColor;
        uniform float patternKind;
        uniform float patternCount;
        uniform vec3 patternAxis;
        uniform float metallic;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 surface = baseColor.rgb;
            if (patternKind > 0.5)
            {
                vec3 t = normalize(abs(patternAxis.y) < 0.9 ? cross(patternAxis, vec3(0.0, 1.0, 0.0)) : cross(patternAxis, vec3(1.0, 0.0, 0.0)));
                vec3 b = cross(patternAxis, t);
                vec2 q = vec2(dot(vLocal, t), dot(vLocal, b));
                float second;
                if (patternKind < 1.5)
                {
                    float turn = atan(q.y, q.x) / 6.2831853 + 0.5;
                    second = mod(floor(turn * 2.0 * patternCount), 2.0);
                }
                // Inner/outer: the side whose normal faces the axis.
                else second = step(dot(vec2(dot(vLocalNormal, t), dot(vLocalNormal, b)), q), 0.0);
                surface = mix(surface, patternColor, second);
            }
            vec3 shaded = mix(surface * vLight, surface, unlit);
            if (metallic > 0.0)
            {
                vec3 n = normalize(vNormal);
                vec3 v = normalize(cameraPos - vWorld);
                vec3 r = reflect(-v, n);
                // A bright sky over a darker ground with a soft horizon, and a bright rim: what reads as polished metal.
                vec3 env = mix(vec3(0.5, 0.46, 0.58), vec3(1.35, 1.32, 1.25), smoothstep(-0.25, 0.3, r.y));
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
                float specular = pow(max(dot(r, -lightDir), 0.0), 48.0);
                vec3 metal = surface * env * (0.6 + 0.4 * max(dot(n, -lightDir), 0.0)) + (lightColor * specular + vec3(rim * 0.35)) * mix(vec3(1.0), surface, 0.4);
                shaded = mix(shaded, metal, metallic);
            }
            shaded += emission;
            float fog = clamp((distance(vWorld, cameraPos) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0);
            finalColor = vec4(mix(shaded, fogColor, fog), baseColor.a);
        }
        """;

    public readonly Shader Shader;
    readonly int _baseColor, _emission, _ambient, _lightDir, _lightColor, _unlit, _cameraPos, _fogColor, _fogRange;
    readonly int _patternColor, _patternKind, _patternCount, _patternAxis, _metallic;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The scene shader did not compile (see the raylib log).");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _baseColor = Raylib.GetShaderLocation(Shader, "baseColor");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _cameraPos = Raylib.GetShaderLocation(Shader, "cameraPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _patternColor = Raylib.GetShaderLocation(Shader, "patternColor");
        _patternKind = Raylib.GetShaderLocation(Shader, "patternKind");
        _patternCount = Raylib.GetShaderLocation(Shader, "patternCount");
        _patternAxis = Raylib.GetShaderLocation(Shader, "patternAxis");
        _metallic = Raylib.GetShaderLocation(Shader, "metallic");
    }

    public void SetScene(Vector3 ambient, Vector3 lightDir, Vector3 lightColor, Vector3 cameraPos, Vector3 fogColor, Vector2 fogRange)
    {
        Set(_ambient, ambient);
        Set(_lightDir, lightDir);
        Set(_lightColor, lightColor);
        Set(_cameraPos, cameraPos);
        Set(_fogColor, fogColor);
        Raylib.SetShaderValue(Shader, _fogRange, &fogRange, ShaderUniformDataType.Vec2);
    }

    public void SetMaterial(Vector4 baseColor, Vector3 emission, bool unlit)
    {
        Raylib.SetShaderValue(Shader, _baseColor, &baseColor, ShaderUniformDataType.Vec4);
        Set(_emission, emission);
        SetFloat(_unlit, unlit ? 1f : 0f);
    }

    /// <summary>The second colour's pattern (kind 0 none, 1 stripes, 2 inner/outer) about an object-space axis, and how metallic the surface is.</summary>
    public void SetSurface(int patternKind, Vector3 patternColor, int patternCount, Vector3 patternAxis, float metallic)
    {
        SetFloat(_patternKind, patternKind);
        if (patternKind != 0)
        {
            Set(_patternColor, patternColor);
            SetFloat(_patternCount, Math.Max(1, patternCount));
            Set(_patternAxis, patternAxis);
        }
        SetFloat(_metallic, metallic);
    }

    void SetFloat(int loc, float v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
