namespace Lumorra.Game.Tests.Characters;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>A straight track with road-side characters (and whatever else is asked for), built from level text and played headless.</summary>
sealed class CharacterFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public GameObject Level { get; }

    public CharacterFixture(int seed = 1, int level = 1, params string[] items)
    {
        StaticChecks.currentLevel = level;
        Host = LevelFixtures.Host(seed);
        var all = items.Length > 0 ? items : new[]
        {
            """{"item": "character", "at": 20, "offset": [4, 0]}""",
            """{"item": "character", "at": 30, "offset": [-4, 0]}""",
            """{"item": "character", "at": 40, "offset": [4, 0]}""",
        };
        Level = Objects.Instantiate(LevelFixtures.Build(LevelFixtures.Straight("circleRing", all)));
        Host.Step();
    }

    public List<SmartAiEnemyAnimatorHandler> Characters => Host.Runtime.FindObjectsOfType<SmartAiEnemyAnimatorHandler>().ToList();
    public List<DancingEnemyAnimatorHandler> Crowd => Host.Runtime.FindObjectsOfType<DancingEnemyAnimatorHandler>().ToList();

    /// <summary>A kinematic stand-in for the ring (tag "Player"), a ball of the given radius on the path.</summary>
    public GameObject Ring(float radius, float z)
    {
        var ring = new GameObject("ring") { Tag = Tags.Player };
        ring.Transform.Position = new Vector3(0, 2.5f, z);
        ring.AddComponent<SphereCollider>().Radius = radius;
        ring.AddComponent<Rigidbody>().IsKinematic = true;
        return ring;
    }

    /// <summary>A "puck"-tagged mover sent through a character's body.</summary>
    public void Strike(SmartAiEnemyAnimatorHandler c)
    {
        var puck = new GameObject("puck") { Tag = Tags.puck };
        puck.Transform.Position = c.Transform.Position + new Vector3(0, 1.2f, -3);
        puck.AddComponent<SphereCollider>().Radius = 0.3f;
        puck.AddComponent<Rigidbody>().IsKinematic = true;
        Host.Step(2);
        puck.Transform.Position = c.Transform.Position + new Vector3(0, 1.2f, 0);
        Host.Step(2);
        Objects.Destroy(puck);
        Host.Step();
    }

    public static string? Dance(Animator a) => new[] { "dance1", "dance2", "dance3", "dance4" }.SingleOrDefault(a.GetBool);

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
