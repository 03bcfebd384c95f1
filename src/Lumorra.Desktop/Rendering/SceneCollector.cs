namespace Lumorra.Desktop.Rendering;

/// <summary>
/// One walk over the live scenes per drawn frame: active mesh renderers, the main camera (<see cref="Camera.MainOf"/>),
/// the first directional light and the active canvases, in hierarchy order. Lists are reused, nothing is allocated.
/// </summary>
public sealed class SceneCollector
{
    public List<MeshRenderer> Renderers { get; } = new();
    public List<Canvas> Canvases { get; } = new();
    public Camera? Camera { get; private set; }
    public DirectionalLight? Light { get; private set; }

    public void Collect(Runtime runtime)
    {
        Renderers.Clear();
        Canvases.Clear();
        Camera = null;
        Light = null;
        var scenes = runtime.Scenes.LiveScenes;
        for (int i = 0; i < scenes.Length; i++) Walk(scenes[i]);
        // The renderer draws through the camera the game calls main.
        Camera = Lumorra.Engine.Rendering.Camera.MainOf(runtime);
    }

    void Walk(Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    void Visit(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer r when r.Enabled && !r.IsDestroyed:
                    Renderers.Add(r);
                    break;
                case DirectionalLight l when !l.IsDestroyed:
                    Light ??= l;
                    break;
                case Canvas cv when cv.Enabled && !cv.IsDestroyed:
                    Canvases.Add(cv);
                    break;
            }
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).GameObject);
    }
}
