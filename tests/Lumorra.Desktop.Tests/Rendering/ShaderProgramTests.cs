using Raylib_cs;
using Xunit.Abstractions;
using EColor = Lumorra.Engine.Rendering.Color;
using Material = Lumorra.Engine.Rendering.Material;

namespace Lumorra.Desktop.Tests.Rendering;

/// <summary>
/// Plain materials are drawn by a lighter program than patterned or metal ones. A material whose stripes have its
/// own colour looks plain but goes through the full program, so the two cubes of each pair must come out alike.
/// </summary>
public sealed class ShaderProgramTests : DesktopTestBase
{
    readonly ITestOutputHelper _out;

    public ShaderProgramTests(ITestOutputHelper output) => _out = output;

    // Rows of cube pairs (left plain, right striped in the same colour), at the height of the picture they show.
    static readonly (string Name, EColor Colour, EColor? Emission, bool Unlit, float Y)[] Pairs =
    {
        ("lit", new EColor(0.85f, 0.3f, 0.2f), null, false, 2.2f),
        ("lit and glowing", new EColor(0.2f, 0.35f, 0.8f), new EColor(0.25f, 0.2f, 0f), false, 0f),
        ("unlit", new EColor(0.3f, 0.8f, 0.4f), null, true, -2.2f),
    };

    [Fact]
    public void A_plain_material_looks_the_same_through_either_program()
    {
        if (WindowHost.DisplayMissing(out var why))
        {
            _out.WriteLine("Skipped: " + why);
            return;
        }

        using var headless = new HeadlessHost(new RuntimeOptions { BuildList = [new SceneDefinition("pairs", Build)] }).Open();
        // Fog reaches the cubes, so the fog term is compared too.
        var fog = RenderSettings.Of(headless.Runtime);
        (fog.FogStart, fog.FogEnd) = (4f, 30f);
        using var host = new WindowHost(headless.Runtime, new WindowOptions { Width = 540, Height = 960, Uncapped = true, Hidden = true });
        host.Open();
        for (int i = 0; i < 3; i++)
        {
            headless.Runtime.Frame(HeadlessHost.DefaultFrameTime);
            host.Draw();
        }
        var shot = Path.Combine(Path.GetTempPath(), "lumorra-programs-" + Guid.NewGuid().ToString("N") + ".png");
        host.SaveScreenshot(shot);
        var image = Raylib.LoadImage(shot);
        try
        {
            foreach (var pair in Pairs)
            {
                // The camera looks along +z from x = 0; the pair sits at x = ±2, so their faces land mirrored.
                float pixelsPerUnit = 480 / (10f * MathF.Tan(MathF.PI / 6));
                int y = 480 - (int)MathF.Round(pair.Y * pixelsPerUnit), dx = (int)MathF.Round(2 * pixelsPerUnit);
                var left = Raylib.GetImageColor(image, 270 - dx, y);
                var right = Raylib.GetImageColor(image, 270 + dx, y);
                _out.WriteLine($"{pair.Name}: {left} | {right}");
                Assert.True(Math.Abs(left.R - right.R) <= 2 && Math.Abs(left.G - right.G) <= 2 && Math.Abs(left.B - right.B) <= 2,
                    $"{pair.Name}: plain {left} against full {right}");
                var sky = UiRenderer.ToRaylib(Background);
                Assert.False(left.R == sky.R && left.G == sky.G && left.B == sky.B, $"{pair.Name}: the cube is not where the test looks");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    static readonly EColor Background = new(0.1f, 0.1f, 0.12f);

    static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Background;
        cam.FieldOfView = 60;
        camGo.Transform.Position = new Vector3(0, 0, -10);
        camGo.Transform.LookAt(Vector3.Zero);

        // Straight along the view: the faces the camera sees are lit alike on both sides.
        var light = new GameObject("Light");
        light.AddComponent<DirectionalLight>().Intensity = 0.5f;
        light.Transform.LookAt(Vector3.UnitZ);

        foreach (var (name, colour, emission, unlit, y) in Pairs)
        {
            var plain = new Material(name + " plain", colour) { Unlit = unlit };
            var striped = new Material(name + " striped", colour) { Unlit = unlit, Pattern = SurfacePattern.Stripes, PatternCount = 3 };
            striped.SetColor(Material.PatternColor, colour);
            if (emission is EColor e)
            {
                plain.SetColor(Material.EmissionColor, e);
                striped.SetColor(Material.EmissionColor, e);
            }
            Cube(plain, new Vector3(-2, y, 0));
            Cube(striped, new Vector3(2, y, 0));
        }
    }

    static void Cube(Material material, Vector3 position)
    {
        var go = new GameObject(material.Name);
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Cube;
        r.SharedMaterial = material;
        go.Transform.Position = position;
        go.Transform.LocalScale = Vector3.One * 1.6f;
    }
}
