namespace Lumorra.Game.Tests;

/// <summary>Moves its object at a fixed velocity every frame (a kinematic mover for contact tests).</summary>
sealed class Slide : Behaviour
{
    public Vector3 velocity;
    protected override void Update() => Transform.Position += velocity * Runtime.Time.DeltaTime;
}

static class Movers
{
    /// <summary>A kinematic sphere of radius 0.3 sliding at <paramref name="velocity"/>.</summary>
    public static GameObject Sliding(string name, string tag, Vector3 at, Vector3 velocity)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<Slide>().velocity = velocity;
        return go;
    }

    public static GameObject Box(string name, string tag, Vector3 at, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return go;
    }
}
