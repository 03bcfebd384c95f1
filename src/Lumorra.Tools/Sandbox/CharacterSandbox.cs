namespace Lumorra.Tools.Sandbox;

/// <summary>
/// `lumorra sandbox characters`: every animation clip of the game side by side on the game's figures, each
/// labelled with its clip's name; the clips that play once start again every few seconds.
/// </summary>
static class CharacterSandbox
{
    const int Columns = 4;
    const float ColumnStep = 1.75f, RowStep = 2.75f;

    public static void Build(Scene scene)
    {
        var anims = CharacterAnimations.Shipped;
        var clips = anims.Clips.Values.OrderBy(c => Order(c.Name)).ThenBy(c => c.Name, StringComparer.Ordinal).ToList();
        int rows = (clips.Count + Columns - 1) / Columns;
        float height = rows * RowStep;

        var cam = Make.Entity("Main Camera", new Vector3(0, height / 2 + 1.5f, -20.5f)).SetTag("MainCamera");
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromHex("#8FD3FF");
        camera.FieldOfView = 50;
        cam.Transform.LookAt(new Vector3(0, height / 2 - 0.2f, 0));
        Make.Entity("Sun").SetEulerAngles(new Vector3(40, 20, 0)).AddComponent<DirectionalLight>();

        var canvas = Make.Entity("Canvas").AddComponent<Canvas>();
        var shelf = new Material("shelf", Color.FromHex("#EDE7F6"));
        // One material per colour: figures of a colour draw in the same instanced batches.
        var palette = new[] { "#EE4266", "#3BCEAC", "#FFD23F", "#5E60CE", "#0EAD69", "#FF8C42" }.Select(h => new Material("body " + h, Color.FromHex(h))).ToArray();
        var template = Make.Template("figures");
        for (int i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            int col = i % Columns, row = i / Columns;
            var spot = new Vector3((col - (Columns - 1) / 2f) * ColumnStep, height - (row + 1) * RowStep + 0.3f, 0);
            var controller = new AnimatorController(clip.Name, Array.Empty<string>(), new[] { new AnimatorState(clip.Name, clip, Array.Empty<string>(), 0.2f) });
            var f = CharacterFigures.Build(template, clip.Name, palette[i % palette.Length], controller, 1.8f, CharacterFigures.HatKinds, CharacterFigures.ToolKinds);
            f.Root.Transform.LocalPosition = spot;
            f.Root.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            if (i % 3 == 0) f.Hats[i / 3 % f.Hats.Length].SetActive(true);
            if (i % 4 == 1) f.Tools[i / 4 % f.Tools.Length].SetActive(true);
            if (!clip.Loop) f.Root.AddComponent<Replay>().state = clip.Name;
        }
        var figures = Objects.Instantiate(template);
        for (int i = 0; i < clips.Count; i++)
        {
            var root = figures.Transform.GetChild(i);
            Make.Child(figures, "stand").SetLocalPosition(root.LocalPosition - new Vector3(0, 0.1f, 0))
                .SetLocalScale(new Vector3(1.4f, 0.1f, 1.4f)).AddMesh(MeshShape.Cylinder, shelf);
            Label(canvas, camera, clips[i].Name, root.Position - new Vector3(0, 0.22f, 0));
        }
    }

    /// <summary>
    /// Facing and idle poses first, then the hit and dives, the dances, the failures and the crowd's clips. A dive
    /// ends lying a body's length away: facing the camera, "diveright" lands to the left of the view and "diveleft"
    /// to the right, so they take the two ends of their row, with the fall and the wave between them.
    /// </summary>
    static int Order(string name) =>
        name is "idle" or "left" or "right" or "talk" ? 0
        : name is "diveright" ? 1
        : name is "dead" or "wave" ? 2
        : name.StartsWith("dive", StringComparison.Ordinal) ? 3
        : name.StartsWith("dance", StringComparison.Ordinal) ? 4
        : name.StartsWith("fail", StringComparison.Ordinal) ? 5 : 6;

    static void Label(Canvas canvas, Camera camera, string text, Vector3 world)
    {
        var go = Make.Child(canvas.GameObject, text + "Label");
        go.AddRect(new Vector2(260, 44));
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = 27;
        t.Color = Color.FromHex("#1E1B3A");
        t.Alignment = TextAnchor.MiddleCenter;
        go.AddComponent<StickToWorld>().Set(camera, world);
    }

    /// <summary>Keeps a label under a world point as the window changes size.</summary>
    sealed class StickToWorld : Behaviour
    {
        Camera? _camera;
        Vector3 _world;
        public void Set(Camera camera, Vector3 world) { _camera = camera; _world = world; }
        protected override void LateUpdate()
        {
            if (_camera != null) UiPlacement.PlaceAtWorldPoint(GetComponent<RectTransform>()!, _camera, _world);
        }
    }

    /// <summary>Plays a once-only clip again every few seconds.</summary>
    sealed class Replay : Behaviour
    {
        public string state = "";
        float _next = 2.5f;
        protected override void Update()
        {
            if (Time.time < _next) return;
            _next = Time.time + 2.5f;
            GetComponent<Animator>()!.Play(state);
        }
    }
}
