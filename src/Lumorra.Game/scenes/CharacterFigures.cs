namespace Lumorra.Game.Scenes;

/// <summary>
/// Builds the animated figures: a <see cref="CharacterRig"/> whose clothed parts hang under one
/// "ai_character_mesh" child (the part the game colours), an animator with the character or crowd states, and
/// the hats (on the head) and tools (in the right hand) the accessory rule picks from.
/// </summary>
public static class CharacterFigures
{
    public static readonly string[] HatKinds = { "cap", "crown", "tophat", "beanie", "hardhat" };
    public static readonly string[] ToolKinds = { "hammer", "ring", "flag", "balloon" };

    static readonly Material s_skin = new("aiSkinMat", GamePalette.Skin);
    static readonly Material s_shoes = new("aiShoesMat", GamePalette.Night);
    static readonly Material s_eyes = new("aiEyesMat", GamePalette.Coal);
    static readonly Material s_gold = new("aiGoldMat", GamePalette.Yellow);
    static readonly Material s_dark = new("aiDarkMat", GamePalette.Night);
    static readonly Material s_blue = new("aiBlueMat", GamePalette.Sky);
    static readonly Material s_white = new("aiWhiteMat", GamePalette.Snow);
    static readonly Material s_wood = new("aiWoodMat", GamePalette.Wood);
    static readonly Material s_steel = new("aiSteelMat", GamePalette.Steel);
    static readonly Material s_pink = new("aiPinkMat", GamePalette.Rose);

    /// <summary>The pucks' dark body.</summary>
    public static Material PuckMaterial => s_dark;

    /// <summary>The stages' widths (a character's round one, a crowd row's long one) and half their thickness; their top is the feet's height.</summary>
    public const float StandWidth = 1.2f, RowStandWidth = 1.6f, StandHalfHeight = 0.06f;
    public const string StandName = "characterStand";

    /// <summary>
    /// A stage under <paramref name="under"/>'s origin, where the feet are: beside the road there is no ground.
    /// The unit cube and the cylinder are 1 across; the cylinder is 2 high.
    /// </summary>
    public static void Stand(GameObject under, Vector3 scale, MeshShape shape, Material material) =>
        Make.Child(under, StandName).SetLocalPosition(new Vector3(0, -StandHalfHeight, 0)).SetLocalScale(scale).AddMesh(shape, material);

    /// <summary>What <see cref="Build"/> made.</summary>
    public sealed record Figure(GameObject Root, Animator Animator, SkinnedRenderer Body, GameObject[] Hats, GameObject[] Tools);

    /// <summary>
    /// A figure standing on <paramref name="parent"/>'s origin, facing its +z, in <paramref name="body"/> (the
    /// template colour the game replaces) with the given accessories, all hidden until the rule shows one.
    /// </summary>
    public static Figure Build(GameObject parent, string name, Material body, AnimatorController? controller, float height, IReadOnlyList<string> hats, IReadOnlyList<string> tools)
    {
        var root = Make.Child(parent, name);
        var mesh = Make.Child(root, SmartAiEnemyAnimatorHandler.CharacterMeshName);
        var parts = new List<MeshRenderer>();
        var rig = CharacterRig.Build(root, new RigLook { Body = body, Skin = s_skin, Shoes = s_shoes, Eyes = s_eyes, Height = height }, parts);
        var skin = mesh.AddComponent<SkinnedRenderer>();
        skin.Parts.AddRange(parts);
        var animator = root.AddComponent<Animator>();
        animator.Rig = rig;
        animator.Controller = controller;
        animator.CullingMode = AnimatorCullingMode.CullWhenInvisible;

        var head = rig.Joint(HumanJoint.Head).GameObject;
        var hand = rig.Joint(HumanJoint.HandR).GameObject;
        float s = height / 1.8f;
        var hatObjects = hats.Select(k => Accessory(head, "hat_" + k, new Vector3(0, 0.35f * s, 0), s * 1.2f, Hat, k)).ToArray();
        var toolObjects = tools.Select(k => Accessory(hand, "tool_" + k, new Vector3(0, -0.06f * s, 0.02f * s), s, Tool, k)).ToArray();
        return new Figure(root, animator, skin, hatObjects, toolObjects);
    }

    static GameObject Accessory(GameObject at, string name, Vector3 position, float scale, Action<GameObject, string> build, string kind)
    {
        var go = Make.Child(at, name).SetLocalPosition(position).SetLocalScale(new Vector3(scale));
        build(go, kind);
        go.SetActive(false);
        return go;
    }

    static void Hat(GameObject hat, string kind)
    {
        switch (kind)
        {
            case "cap":
                Piece(hat, MeshShape.Sphere, s_blue, new Vector3(0, -0.04f, 0), new Vector3(0.31f, 0.2f, 0.31f));
                Piece(hat, MeshShape.Cube, s_blue, new Vector3(0, -0.07f, 0.17f), new Vector3(0.24f, 0.02f, 0.16f));
                break;
            case "crown":
                Piece(hat, MeshShape.Cylinder, s_gold, new Vector3(0, 0.02f, 0), new Vector3(0.26f, 0.07f, 0.26f));
                Piece(hat, MeshShape.Torus(0.2f), s_pink, new Vector3(0, 0.1f, 0), new Vector3(0.27f));
                break;
            case "tophat":
                Piece(hat, MeshShape.Cylinder, s_dark, new Vector3(0, -0.04f, 0), new Vector3(0.42f, 0.012f, 0.42f));
                Piece(hat, MeshShape.Cylinder, s_dark, new Vector3(0, 0.1f, 0), new Vector3(0.24f, 0.14f, 0.24f));
                break;
            case "beanie":
                Piece(hat, MeshShape.Sphere, s_pink, new Vector3(0, -0.03f, 0), new Vector3(0.32f, 0.24f, 0.32f));
                Piece(hat, MeshShape.Sphere, s_white, new Vector3(0, 0.1f, 0), new Vector3(0.1f));
                break;
            default: // hardhat
                Piece(hat, MeshShape.Sphere, s_gold, new Vector3(0, -0.03f, 0), new Vector3(0.33f, 0.24f, 0.33f));
                Piece(hat, MeshShape.Cylinder, s_gold, new Vector3(0, -0.08f, 0), new Vector3(0.4f, 0.01f, 0.4f));
                break;
        }
    }

    static void Tool(GameObject tool, string kind)
    {
        switch (kind)
        {
            case "hammer":
                Piece(tool, MeshShape.Cylinder, s_wood, new Vector3(0, 0, 0.1f), new Vector3(0.04f, 0.18f, 0.04f), new Vector3(90, 0, 0));
                Piece(tool, MeshShape.Cube, s_steel, new Vector3(0, 0, 0.3f), new Vector3(0.1f, 0.1f, 0.22f), new Vector3(0, 90, 0));
                break;
            case "ring":
                Piece(tool, MeshShape.Cylinder, s_wood, new Vector3(0, 0.08f, 0), new Vector3(0.035f, 0.12f, 0.035f));
                Piece(tool, MeshShape.Torus(0.12f), s_gold, new Vector3(0, 0.36f, 0), new Vector3(0.3f), new Vector3(90, 0, 0));
                break;
            case "flag":
                Piece(tool, MeshShape.Cylinder, s_white, new Vector3(0, 0.25f, 0), new Vector3(0.03f, 0.35f, 0.03f));
                Piece(tool, MeshShape.Cube, s_pink, new Vector3(0, 0.48f, 0.14f), new Vector3(0.02f, 0.18f, 0.26f));
                break;
            default: // balloon
                Piece(tool, MeshShape.Cylinder, s_white, new Vector3(0, 0.35f, 0), new Vector3(0.01f, 0.35f, 0.01f));
                Piece(tool, MeshShape.Sphere, s_pink, new Vector3(0, 0.85f, 0), new Vector3(0.3f, 0.36f, 0.3f));
                break;
        }
    }

    static void Piece(GameObject parent, MeshShape shape, Material m, Vector3 at, Vector3 size, Vector3? euler = null) =>
        Make.Child(parent, "piece").SetLocalPosition(at).SetLocalEulerAngles(euler ?? Vector3.Zero).SetLocalScale(size).AddMesh(shape, m);
}
