/*
 * Supplies tests with small tracks and with the few scene objects that level assembly works on.
 * LevelFixtures writes a track as JSON text and passes it through the real loader, so a fixture
 * obeys the same rules as a level file. AssemblyScene builds the objects by hand and connects them
 * to a GameplayManager, and its Templates method makes empty tracks that are told apart by name.
 */
namespace Lumorra.Game.Tests;

/// <summary>Small level texts and a small game-scene stand-in with the objects the level assembly uses.</summary>
static class LevelFixtures
{
    /// <summary>A straight 60-unit track with a finish; <paramref name="items"/> are extra placements (JSON objects).</summary>
    public static string Straight(string ring = "circleRing", params string[] items)
    {
        // The finish goes last, so the extra items keep their positions from 0; it stands 10 units
        // before the track's end.
        var all = items.Append("{\"item\": \"finish\", \"at\": 50}");
        // With two dollar signs only doubled braces are filled in, which lets the JSON's single
        // braces stand as they are.
        return $$"""
        { "name": "fixture", "set": "low", "order": 1, "playerType": "{{ring}}",
          "path": [[0, 2.5, 0], [0, 2.5, 30], [0, 2.5, 60]],
          "items": [{{string.Join(", ", all)}}] }
        """;
    }

    public static GameObject Build(string text, GameTheme? theme = null)
    {
        var loaded = LevelLoader.FromText("fixture.json", text, theme ?? GameTheme.Create());
        // A faulty fixture stops here with the loader's own messages, before its missing template
        // can cause a vaguer failure.
        Assert.True(loaded.Ok, string.Join("\n", loaded.Problems));
        return loaded.Template!;
    }

    public static HeadlessHost Host(int seed = 1) => new(new RuntimeOptions { Seed = seed });
}

/// <summary>The objects of the game scene that the level assembly reads and writes.</summary>
sealed class AssemblyScene
{
    public required GameplayManager Gm { get; init; }
    public required GameObject Circle { get; init; }
    public required GameObject Square { get; init; }
    public required GameObject Parent { get; init; }
    public required GameObject Spawn { get; init; }
    public required GameTheme Theme { get; init; }

    public static AssemblyScene Create(GameTheme? theme = null)
    {
        theme ??= GameTheme.Create();
        var camGo = Make.Entity("Main Camera", new Vector3(0, 6, -10)).SetEulerAngles(new Vector3(20, 0, 0)).SetTag(Tags.MainCamera);
        camGo.AddComponent<Engine.Rendering.Camera>();
        var canvas = UiKit.Canvas("Canvas");
        var coin2d = UiKit.Rect("coinCollectEndPosRef2d", canvas.Transform, new Vector2(0.85f, 0.95f), Vector2.Zero, new Vector2(60, 60));
        var gm = new GameObject("GameplayManager").AddComponent<GameplayManager>();
        var scene = new AssemblyScene
        {
            Gm = gm,
            Circle = new GameObject("circleRingPlayer"),
            Square = new GameObject("squareRingPlayer"),
            Parent = new GameObject("allLevelGraphicParent"),
            Spawn = Make.Entity("levelGraphicsStartSpawnPosRef", new Vector3(0, 0, 4)),
            Theme = theme,
        };
        // These references are set by hand because no scene is loaded to fill them.
        gm.circleRingPlayer = scene.Circle;
        gm.squareRingPlayer = scene.Square;
        gm.allLevelGraphicParent = scene.Parent;
        gm.levelGraphicsStartSpawnPosRef = scene.Spawn;
        gm.mainCameraRef = camGo;
        gm.coinCollectEndPosRef2d = coin2d.GameObject;
        gm.coinCollectEndPosRef3d = new GameObject("coinCollectEndPosRef3d");
        return scene;
    }

    /// <summary>Named empty templates standing in for tracks, so a test can see which one was copied.</summary>
    public static GameObject[] Templates(string set, int count, playerType ring = playerType.circleRing) =>
        Enumerable.Range(0, count).Select(i =>
        {
            // The name joins set and index: a count of 3 for "low" gives low0, low1 and low2.
            var t = GameObject.CreateTemplate($"{set}{i}");
            t.AddComponent<CurrentPlayerType>()._thisPlayerType = ring;
            return t;
        }).ToArray();
}
