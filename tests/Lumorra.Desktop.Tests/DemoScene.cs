/*
 * Builds a fixed scene in code, without any part of the game itself. Definition wraps Build for a
 * build list, and CreateHost opens a headless host with that scene as its only entry. Build sets
 * up the camera, light and meshes through the Mesh helper, then calls BuildCanvas, which lays out
 * the interface through Ui. The positions, sizes and colours are constants, so the scene is built
 * the same way each time.
 */
namespace Lumorra.Desktop.Tests;

/// <summary>
/// A small scene to look at: camera, light, ground, a ring, a square frame, cubes on both sides and a
/// row of cubes turning left, and a canvas with a pill button, a filled bar, a radial fill and text.
/// Colours are chosen so a screenshot can be checked by region.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Build uses these same four fields, so a check on a screenshot can compare with them instead
    /// of repeating the numbers.
    /// </summary>
    public static readonly Color Background = new(0.55f, 0.75f, 0.95f);
    public static readonly Color RightCube = new(0.9f, 0.15f, 0.15f);
    public static readonly Color LeftCube = new(0.15f, 0.3f, 0.9f);
    public static readonly Color ButtonColor = new(1f, 0.8f, 0.1f);

    public static SceneDefinition Definition => new("Demo", Build);

    /// <summary>
    /// The caller owns the opened host and has to dispose it.
    /// </summary>
    public static HeadlessHost CreateHost() =>
        new HeadlessHost(new RuntimeOptions { BuildList = new[] { Definition } }).Open();

    public static void Build(Scene scene)
    {
        var camGo = Make.Entity("Main Camera", new Vector3(0, 4, -9)).SetTag("MainCamera");
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Background;
        cam.FieldOfView = 60;
        // From (0, 4, -9) this looks 3 units down over 13 forward, a tilt of about 13 degrees.
        camGo.Transform.LookAt(new Vector3(0, 1, 4));

        Make.Entity("Light").SetEulerAngles(new Vector3(50, -30, 0)).AddComponent<DirectionalLight>().Intensity = 0.9f;

        var ground = Mesh("Ground", MeshShape.Plane, new Color(0.35f, 0.6f, 0.3f), Vector3.Zero, Vector3.One * 2f);
        _ = ground;

        var ring = Mesh("Ring", MeshShape.Torus(0.18f), new Color(1f, 0.55f, 0.1f), new Vector3(0, 2, 3), Vector3.One * 3f);
        ring.Transform.EulerAngles = new Vector3(90, 0, 0); // hole axis towards the camera

        Mesh("Frame", MeshShape.SquareFrame(0.15f), new Color(0.8f, 0.2f, 0.8f), new Vector3(0, 2, 8), Vector3.One * 3f);

        Mesh("Right Cube", MeshShape.Cube, RightCube, new Vector3(3.5f, 0.75f, 1), Vector3.One * 1.5f);
        Mesh("Left Cube", MeshShape.Cube, LeftCube, new Vector3(-3.5f, 0.75f, 1), Vector3.One * 1.5f);

        // A path going forward, then turning left (towards -x).
        var trackMaterial = new Material("Track", new Color(0.95f, 0.95f, 0.95f));
        // The cubes lie on an arc of radius 6 around (-6, 10) in x and z. The angle goes from 0 to
        // 1.4 radians: the first cube is at x 0, z 10 and the last near x -5, z 15.9. Neighbours
        // are about 1.2 apart and 0.6 wide, so gaps show between them.
        for (int i = 0; i < 8; i++)
        {
            float a = i * 0.2f;
            var p = new Vector3(-6f * (1 - MathF.Cos(a)), 0.2f, 10 + 6f * MathF.Sin(a));
            var c = Mesh("Track " + i, MeshShape.Cube, trackMaterial.Color, p, new Vector3(0.6f, 0.4f, 0.6f));
            // Replaces the material Mesh made for this cube, so the eight cubes share one material
            // object.
            c.GetComponent<MeshRenderer>()!.SharedMaterial = trackMaterial;
        }
        var glow = Mesh("Glow", MeshShape.Sphere, new Color(0.2f, 0.2f, 0.2f), new Vector3(0, 2, 3), Vector3.One * 0.6f);
        // The sphere sits at the ring's centre. Mesh gave it a material of its own, so the
        // emission colour set here does not spread to other objects.
        glow.GetComponent<MeshRenderer>()!.SharedMaterial!.SetColor(Material.EmissionColor, new Color(0.8f, 0.8f, 0.2f));

        BuildCanvas();
    }

    /// <summary>
    /// Makes a new material on each call, named after the object; changing one object's material
    /// leaves the others alone.
    /// </summary>
    static GameObject Mesh(string name, MeshShape shape, Color color, Vector3 position, Vector3 scale) =>
        Make.Entity(name, position).AddMesh(shape, new Material(name, color)).SetLocalScale(scale);

    static void BuildCanvas()
    {
        var canvasGo = Make.Entity("Canvas");
        canvasGo.AddComponent<Canvas>();

        // An anchor y of 1 is the top edge and 0 the bottom, so offsets are negative for the title
        // and positive for the buttons below.
        var title = Ui("Title", canvasGo, new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(900, 160));
        var t = title.AddComponent<Text>();
        t.Value = "LUMORRA";
        t.FontSize = 120;
        t.Color = Color.White;
        t.OutlineColor = Color.Black;
        t.OutlineWidth = 5;

        var barBack = Ui("Bar", canvasGo, new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(800, 60));
        var back = barBack.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.5f);
        back.CornerRadius = 30;
        // A child of the bar with the same size, centred on it. A fill amount of 0.6 shows 480 of
        // its 800 units, and the dark bar stays visible behind the rest.
        var fill = Ui("Fill", barBack, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 60));
        var f = fill.AddComponent<Image>();
        f.Color = new Color(0.2f, 0.9f, 0.3f);
        f.CornerRadius = 30;
        f.Type = ImageType.Filled;
        f.FillMethod = FillMethod.Horizontal;
        f.FillAmount = 0.6f;

        var radial = Ui("Timer", canvasGo, new Vector2(1, 1), new Vector2(-140, -460), new Vector2(160, 160));
        var r = radial.AddComponent<Image>();
        r.Sprite = "circle";
        r.Type = ImageType.Filled;
        r.FillMethod = FillMethod.Radial360;
        // Seven tenths of a full turn, which is 252 degrees of the circle.
        r.FillAmount = 0.7f;
        r.Color = new Color(1, 1, 1, 0.9f);

        var button = Ui("Play Button", canvasGo, new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(600, 170));
        var bi = button.AddComponent<Image>();
        bi.Color = ButtonColor;
        // Half the button's height of 170, which rounds the ends into a pill.
        bi.CornerRadius = 85;
        button.AddComponent<Button>();
        var label = Ui("Label", button, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 170));
        var lt = label.AddComponent<Text>();
        lt.Value = "PLAY";
        lt.FontSize = 90;
        lt.Color = new Color(0.25f, 0.15f, 0.05f);

        var off = Ui("Locked Button", canvasGo, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(400, 110));
        var oi = off.AddComponent<Image>();
        oi.Color = new Color(0.2f, 0.5f, 1f);
        oi.CornerRadius = 20;
        off.AddComponent<Button>().Interactable = false;
        var ol = Ui("Locked Label", off, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 110));
        var olt = ol.AddComponent<Text>();
        // A long label for its box: 29 characters in a width of 400 leave under 14 units for each
        // at font size 40.
        olt.Value = "Locked level, try again later";
        olt.FontSize = 40;
    }

    /// <summary>
    /// The position is an offset from the anchor within the parent. The caller adds the image or
    /// text to the returned object.
    /// </summary>
    static GameObject Ui(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Make.Child(parent, name);
        go.AddRect(anchor, position, size);
        return go;
    }
}
