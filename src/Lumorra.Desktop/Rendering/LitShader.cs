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
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 ambient;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float unlit;
        out vec3 vColor;
        out vec3 vWorld;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Inverse-transpose of rotation x scale without an inverse: divide each column by its squared length.
            mat3 m = mat3(instanceTransform);
            m[0] /= max(dot(m[0], m[0]), 1e-8);
            m[1] /= max(dot(m[1], m[1]), 1e-8);
            m[2] /= max(dot(m[2], m[2]), 1e-8);
            vec3 n = normalize(m * vertexNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 lit = baseColor.rgb * (ambient + lightColor * diffuse);
            vColor = mix(lit, baseColor.rgb, unlit) + emission;
            vWorld = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 vColor;
        in vec3 vWorld;
        uniform vec4 baseColor;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float fog = clamp((distance(vWorld, cameraPos) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0);
            finalColor = vec4(mix(vColor, fogColor, fog), baseColor.a);
        }
        """;

    public readonly Shader Shader;
    readonly int _baseColor, _emission, _ambient, _lightDir, _lightColor, _unlit, _cameraPos, _fogColor, _fogRange;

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
        float u = unlit ? 1f : 0f;
        Raylib.SetShaderValue(Shader, _unlit, &u, ShaderUniformDataType.Float);
    }

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
