/*
 * Builds the playing scene from nothing in code: a tagged camera, one directional light, a
 * stretched ground plane and a canvas with the title. The title is laid out through UiFactory, so
 * the canvas must exist before the label that takes its transform as parent. GameBuild then pairs
 * scene names with the builder methods that fill them.
 */
using System.Numerics;
using Lumorra.Engine;

namespace Lumorra.Game.Content;

/// <summary>The game scene (build index 1), reloaded for every level run.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromHex("#7FD1FF");
        camGo.Transform.Position = new Vector3(0, 6, -10);
        camGo.Transform.EulerAngles = new Vector3(20, 0, 0);

        var light = new GameObject("Directional Light");
        light.AddComponent<DirectionalLight>();
        light.Transform.EulerAngles = new Vector3(50, -30, 0);

        var ground = new GameObject("Ground");
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Shape = MeshShape.Plane;
        gr.SharedMaterial = new Material("Ground", Color.FromHex("#FFFFFF"));
        ground.Transform.LocalScale = new Vector3(1, 1, 4);

        var canvas = UiFactory.Canvas("Canvas");
        var title = UiFactory.Label("gameNameTxt", canvas.Transform, "LUMORRA", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(1000, 200), 150, Color.White);
        title.OutlineColor = Color.FromHex("#FF5FA2");
        title.OutlineWidth = 6;
    }
}

/// <summary>The build list: index 0 is the boot scene, index 1 the game scene.</summary>
public static class GameBuild
{
    /// <summary>
    /// Position is the build index, so a scene added before "Game" would move it off index 1. The
    /// builders are stored here as delegates; none runs when the list is created.
    /// </summary>
    public static SceneDefinition[] BuildList { get; } =
    {
        new("Boot", BootScene.Build),
        new("Game", GameScene.Build),
    };
}
