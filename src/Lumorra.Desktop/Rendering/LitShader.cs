using Raylib_cs;

namespace Lumorra.Desktop.Rendering;

/// <summary>
/// The shader for scene meshes, as two programs: instanced transforms, ambient plus one directional light per
/// vertex (meshes are low-poly and the light is far, so per-vertex is enough and cheap on a software
/// rasteriser), emission, and distance fog per pixel (large planes need it per pixel). A plain material (no
/// pattern, no metal) goes through a program that hands the rasteriser two vectors per vertex instead of five:
/// under software GL every interpolated value costs triangle set-up and per-pixel work, and most pixels are plain.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Both programs' vertex stage starts here: the instance's inputs, its world normal and the light at the vertex.
    const string VertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 ambient;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        vec3 worldNormal()
        {
            // Inverse-transpose of rotation x scale without an inverse: divide each column by its squared length.
            mat3 m = mat3(instanceTransform);
            m[0] /= max(dot(m[0], m[0]), 1e-8);
            m[1] /= max(dot(m[1], m[1]), 1e-8);
            m[2] /= max(dot(m[2], m[2]), 1e-8);
            return normalize(m * vertexNormal);
        }
        vec3 vertexLight(vec3 n) { return ambient + lightColor * max(dot(n, -lightDir), 0.0); }
        """ + "\n";

    const string Vertex = VertexCommon + """
        out vec3 vLight;
        out vec3 vWorld;
        out vec3 vLocal;
        out vec3 vNormal;
        out vec3 vLocalNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = worldNormal();
            vLight = vertexLight(n);
            vNormal = n;
            vWorld = world.xyz;
            vLocal = vertexPosition;
            vLocalNormal = vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    // Both programs' fragment stage starts here: the colour and the distance fog over it.
    const string FragmentCommon = """
        #version 330
        uniform vec4 baseColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void fogged(vec3 shaded, float dist)
        {
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0);
            finalColor = vec4(mix(shaded, fogColor, fog), baseColor.a);
        }
        """ + "\n";

    // The surface colour is chosen per pixel (a pattern's bands stay sharp on a low-poly mesh); light stays per vertex.
    // Patterns and metal are uniform branches: a plain material pays for neither.
    const string Fragment = FragmentCommon + """
        in vec3 vLight;
        in vec3 vWorld;
        in vec3 vLocal;
        in vec3 vNormal;
        in vec3 vLocalNormal;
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
            fogged(shaded + emission, distance(vWorld, cameraPos));
        }
        """;

    // The plain program: the surface colour is a uniform, so its lit colour is linear in the vertex light and
    // can be made per vertex (the same picture); the fog still takes the distance per pixel.
    const string PlainVertex = VertexCommon + """
        uniform vec3 cameraPos;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float unlit;
        out vec3 vColor;
        out vec3 vFromCamera;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vColor = mix(baseColor.rgb * vertexLight(worldNormal()), baseColor.rgb, unlit) + emission;
            vFromCamera = world.xyz - cameraPos;
            gl_Position = mvp * world;
        }
        """;

    const string PlainFragment = FragmentCommon + """
        in vec3 vColor;
        in vec3 vFromCamera;
        void main() { fogged(vColor, length(vFromCamera)); }
        """;

    /// <summary>One linked program and where its uniforms are (-1 for those it does not use).</summary>
    internal sealed class Program
    {
        public readonly Shader Shader;
        public readonly int BaseColor, Emission, Ambient, LightDir, LightColor, Unlit, CameraPos, FogColor, FogRange;
        public readonly int PatternColor, PatternKind, PatternCount, PatternAxis, Metallic;

        public Program(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("The scene shader did not compile (see the raylib log).");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            BaseColor = Raylib.GetShaderLocation(Shader, "baseColor");
            Emission = Raylib.GetShaderLocation(Shader, "emission");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            CameraPos = Raylib.GetShaderLocation(Shader, "cameraPos");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            PatternColor = Raylib.GetShaderLocation(Shader, "patternColor");
            PatternKind = Raylib.GetShaderLocation(Shader, "patternKind");
            PatternCount = Raylib.GetShaderLocation(Shader, "patternCount");
            PatternAxis = Raylib.GetShaderLocation(Shader, "patternAxis");
            Metallic = Raylib.GetShaderLocation(Shader, "metallic");
        }

        /// <summary>Whether the program draws patterns and metal (see <see cref="SetSurface"/>).</summary>
        public bool HasSurface => PatternKind >= 0;
    }

    readonly Program _full, _plain;

    public LitShader()
    {
        _full = new Program(Vertex, Fragment);
        _plain = new Program(PlainVertex, PlainFragment);
    }

    /// <summary>The program that draws everything (previews and patterned or metal materials).</summary>
    public Shader Shader => _full.Shader;

    /// <summary>The program for a material: the plain one unless it has a pattern or metal.</summary>
    public Program For(int patternKind, float metallic) => patternKind == 0 && metallic <= 0 ? _plain : _full;

    public void SetScene(Vector3 ambient, Vector3 lightDir, Vector3 lightColor, Vector3 cameraPos, Vector3 fogColor, Vector2 fogRange)
    {
        foreach (var p in (ReadOnlySpan<Program>)[_full, _plain])
        {
            Set(p, p.Ambient, ambient);
            Set(p, p.LightDir, lightDir);
            Set(p, p.LightColor, lightColor);
            Set(p, p.CameraPos, cameraPos);
            Set(p, p.FogColor, fogColor);
            Raylib.SetShaderValue(p.Shader, p.FogRange, &fogRange, ShaderUniformDataType.Vec2);
        }
    }

    public void SetMaterial(Vector4 baseColor, Vector3 emission, bool unlit) => SetMaterial(_full, baseColor, emission, unlit);

    public void SetMaterial(Program p, Vector4 baseColor, Vector3 emission, bool unlit)
    {
        Raylib.SetShaderValue(p.Shader, p.BaseColor, &baseColor, ShaderUniformDataType.Vec4);
        Set(p, p.Emission, emission);
        SetFloat(p, p.Unlit, unlit ? 1f : 0f);
    }

    /// <summary>The second colour's pattern (kind 0 none, 1 stripes, 2 inner/outer) about an object-space axis, and how metallic the surface is.</summary>
    public void SetSurface(int patternKind, Vector3 patternColor, int patternCount, Vector3 patternAxis, float metallic)
    {
        var p = _full;
        SetFloat(p, p.PatternKind, patternKind);
        if (patternKind != 0)
        {
            Set(p, p.PatternColor, patternColor);
            SetFloat(p, p.PatternCount, Math.Max(1, patternCount));
            Set(p, p.PatternAxis, patternAxis);
        }
        SetFloat(p, p.Metallic, metallic);
    }

    static void SetFloat(Program p, int loc, float v) => Raylib.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Float);

    static void Set(Program p, int loc, Vector3 v) => Raylib.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        Raylib.UnloadShader(_full.Shader);
        Raylib.UnloadShader(_plain.Shader);
    }
}
