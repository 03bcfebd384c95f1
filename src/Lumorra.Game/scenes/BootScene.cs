namespace Lumorra.Game.Scenes;

using Camera = Lumorra.Engine.Rendering.Camera;

/// <summary>The scene the app opens first: a calm backdrop, the title and the pulsing "Loading..." label.</summary>
public static class BootScene
{
    public static void Build(Scene scene)
    {
        GameLanguage.Apply(Runtime.Current);
        // The game's sounds are made once, while the boot screen shows.
        GameClips.RegisterAll(SfxPlayer.Of(Runtime.Current));
        // The music loops take longer: they are made on a worker while the game starts, and play once there.
        GameMusic.Begin();

        var camGo = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromHex("#2B1B4F");

        var analytics = new GameObject("Analytics");

        var canvas = UiKit.Canvas("Canvas");
        var root = canvas.Transform;
        UiKit.Panel("Backdrop", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 1920), Color.FromHex("#2B1B4F"))
            .GetComponent<RectTransform>()!.Stretch();
        UiKit.Panel("Glow", root, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(520, 520), GamePalette.Rose.WithAlpha(0.25f), 260);
        UiKit.Panel("Ring", root, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(300, 300), GamePalette.Yellow, 150);
        UiKit.Panel("RingHole", root, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(200, 200), Color.FromHex("#2B1B4F"), 100);
        var title = UiKit.Label("Title", root, Texts.Get("game.name"), new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(1000, 200), 150, Color.White);
        title.OutlineColor = GamePalette.Rose;
        title.OutlineWidth = 6;
        var loading = UiKit.Label("LoadingText", root, Texts.Get("boot.loading"), new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(800, 120), 72, Color.White);

        var init = new GameObject("Initialiser").AddComponent<Initialiser>();
        init.analyticsObj = analytics;
        init.loadingText = loading;
    }
}
