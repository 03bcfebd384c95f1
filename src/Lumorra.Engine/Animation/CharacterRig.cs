namespace Lumorra.Engine.Animation;

/// <summary>How a built character looks: clothes (the body), skin, shoes and eyes, and its height in metres.</summary>
public sealed class RigLook
{
    public required Material Body { get; init; }
    public required Material Skin { get; init; }
    public required Material Shoes { get; init; }
    public required Material Eyes { get; init; }
    public float Height { get; init; } = 1.8f;
}

/// <summary>
/// A small humanoid skeleton: one child transform per <see cref="HumanJoint"/> (hips, spine, head, arms with
/// forearms and hands, legs with shins and feet), each carrying ordinary mesh renderers, so that characters
/// draw instanced like any other mesh. An <see cref="Animator"/> writes poses into it.
/// </summary>
public sealed class CharacterRig : Component
{
    Transform[] _joints = Array.Empty<Transform>();
    Quaternion[] _rest = Array.Empty<Quaternion>();
    Vector3 _hipsRest;

    public Transform Joint(HumanJoint joint) => _joints[(int)joint];
    /// <summary>The torso: when a host has not drawn it, the figure is out of sight.</summary>
    public MeshRenderer? Probe { get; set; }
    public bool IsBuilt => _joints.Length == HumanJoints.Count;

    /// <summary>Poses the joints: rotations relative to the rest pose, one per joint, and the hips' offset.</summary>
    public void Apply(ReadOnlySpan<Quaternion> rotations, Vector3 hipsOffset)
    {
        if (!IsBuilt) return;
        // Every joint is below the hips: set them all quietly, then mark the whole figure changed once.
        for (int j = 0; j < HumanJoints.Count; j++) _joints[j].SetLocalRotationQuiet(_rest[j] * rotations[j]);
        _joints[0].LocalPosition = _hipsRest + hipsOffset;
    }

    /// <summary>
    /// Builds the skeleton and its meshes under <paramref name="parent"/> (feet on its origin, facing its +z),
    /// adds the rig to <paramref name="parent"/> and returns it; the clothed parts (the ones a character's colour
    /// goes to) are added to <paramref name="bodyParts"/>.
    /// </summary>
    public static CharacterRig Build(GameObject parent, RigLook look, List<MeshRenderer> bodyParts)
    {
        float s = look.Height / 1.8f;
        var rig = parent.AddComponent<CharacterRig>();
        var joints = new Transform[HumanJoints.Count];
        Transform J(HumanJoint j, Vector3 at)
        {
            int parentIndex = HumanJoints.Parents[(int)j];
            var under = parentIndex < 0 ? parent.Transform : joints[parentIndex];
            return joints[(int)j] = Make.Child(under, HumanJoints.Names[(int)j]).SetLocalPosition(at * s).Transform;
        }
        MeshRenderer Part(Transform joint, string name, MeshShape shape, Material m, Vector3 at, Vector3 size, bool body = false)
        {
            Make.Child(joint, name).SetLocalPosition(at * s).SetLocalScale(size * s).AddMesh(shape, m, out var r);
            if (body) bodyParts.Add(r);
            return r;
        }

        var hips = J(HumanJoint.Hips, new Vector3(0, 0.95f, 0));
        Part(hips, "pelvis", MeshShape.Capsule, look.Body, new Vector3(0, -0.02f, 0), new Vector3(0.36f, 0.12f, 0.24f), body: true);
        var spine = J(HumanJoint.Spine, new Vector3(0, 0.06f, 0));
        rig.Probe = Part(spine, "torso", MeshShape.Capsule, look.Body, new Vector3(0, 0.25f, 0), new Vector3(0.44f, 0.26f, 0.28f), body: true);
        var head = J(HumanJoint.Head, new Vector3(0, 0.52f, 0));
        Part(head, "neck", MeshShape.Cylinder, look.Skin, new Vector3(0, 0.03f, 0), new Vector3(0.12f, 0.05f, 0.12f));
        Part(head, "skull", MeshShape.Sphere, look.Skin, new Vector3(0, 0.2f, 0), new Vector3(0.36f, 0.37f, 0.34f));
        Part(head, "eyeL", MeshShape.Sphere, look.Eyes, new Vector3(-0.075f, 0.23f, 0.155f), new Vector3(0.065f));
        Part(head, "eyeR", MeshShape.Sphere, look.Eyes, new Vector3(0.075f, 0.23f, 0.155f), new Vector3(0.065f));
        for (int side = -1; side <= 1; side += 2)
        {
            bool left = side < 0;
            var arm = J(left ? HumanJoint.UpperArmL : HumanJoint.UpperArmR, new Vector3(side * 0.27f, 0.44f, 0));
            Part(arm, "upperArm", MeshShape.Capsule, look.Body, new Vector3(0, -0.14f, 0), new Vector3(0.14f, 0.16f, 0.14f), body: true);
            var fore = J(left ? HumanJoint.ForearmL : HumanJoint.ForearmR, new Vector3(0, -0.29f, 0));
            Part(fore, "forearm", MeshShape.Capsule, look.Body, new Vector3(0, -0.12f, 0), new Vector3(0.12f, 0.14f, 0.12f), body: true);
            var hand = J(left ? HumanJoint.HandL : HumanJoint.HandR, new Vector3(0, -0.26f, 0));
            Part(hand, "hand", MeshShape.Sphere, look.Skin, new Vector3(0, -0.04f, 0), new Vector3(0.13f, 0.13f, 0.11f));
            var thigh = J(left ? HumanJoint.ThighL : HumanJoint.ThighR, new Vector3(side * 0.11f, -0.06f, 0));
            Part(thigh, "thigh", MeshShape.Capsule, look.Body, new Vector3(0, -0.2f, 0), new Vector3(0.17f, 0.23f, 0.17f), body: true);
            var shin = J(left ? HumanJoint.ShinL : HumanJoint.ShinR, new Vector3(0, -0.42f, 0));
            Part(shin, "shin", MeshShape.Capsule, look.Body, new Vector3(0, -0.19f, 0), new Vector3(0.14f, 0.21f, 0.14f), body: true);
            var foot = J(left ? HumanJoint.FootL : HumanJoint.FootR, new Vector3(0, -0.4f, 0));
            Part(foot, "shoe", MeshShape.Cube, look.Shoes, new Vector3(0, -0.035f, 0.05f), new Vector3(0.15f, 0.08f, 0.27f));
        }
        rig._joints = joints;
        rig._rest = joints.Select(t => t.LocalRotation).ToArray();
        rig._hipsRest = hips.LocalPosition;
        return rig;
    }
}
