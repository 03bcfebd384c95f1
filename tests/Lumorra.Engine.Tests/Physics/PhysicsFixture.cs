namespace Lumorra.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: a builder opened in a headless host.</summary>
internal static class PhysicsFixture
{
    public static HeadlessHost Open(Action<Scene> build) =>
        new HeadlessHost(new RuntimeOptions { BuildList = new[] { new SceneDefinition("physics-fixture", build) } }).Open(0);

    public static GameObject Make(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go;
    }

    public static ContactLog Log(this GameObject go) => go.GetComponent<ContactLog>() ?? go.AddComponent<ContactLog>();

    public static GameObject WithBox(this GameObject go, Vector3 size, bool trigger = false)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return go;
    }

    public static GameObject WithRing(this GameObject go, float radius, float tube, bool trigger = false, int count = 16)
    {
        var c = go.AddComponent<CompoundCollider>();
        c.SetParts(CompoundCollider.Ring(radius, tube, count));
        c.IsTrigger = trigger;
        return go;
    }

    public static GameObject Kinematic(this GameObject go)
    {
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go;
    }

    public static GameObject Moving(this GameObject go, Vector3 velocity)
    {
        go.AddComponent<Mover>().Velocity = velocity;
        return go;
    }
}

/// <summary>Records every contact callback its object receives, as text, in order.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();
    public Action<ContactLog, Collider>? OnEnter;

    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other) { Events.Add($"enter {other.Name}"); OnEnter?.Invoke(this, other); }
    protected internal override void OnTriggerExit(Collider other) => Events.Add($"exit {other.Name}");
    protected internal override void OnCollisionEnter(Collision collision) { Events.Add($"hit {collision.Collider.Name}"); Collisions.Add(collision); }
    protected internal override void OnTriggerEnter2D(Collider2D other) => Events.Add($"enter2d {other.Name}");
}

/// <summary>Game code moving an object by its transform every frame, as the ring's driver does.</summary>
internal sealed class Mover : Behaviour
{
    public Vector3 Velocity;
    protected internal override void Update() => Transform.Position += Velocity * Time.deltaTime;
}

/// <summary>Grows the object's scale every frame up to a limit, as the player's drag does to the ring.</summary>
internal sealed class Grower : Behaviour
{
    public float PerSecond = 1f;
    public float Limit = 2f;
    protected internal override void Update()
    {
        float s = MathF.Min(Transform.LocalScale.X + PerSecond * Time.deltaTime, Limit);
        Transform.LocalScale = new Vector3(s);
    }
}
