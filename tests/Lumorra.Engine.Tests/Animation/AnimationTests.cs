/*
 * Checks an Animator's bool parameters and state clock, and how a SkinnedRenderer keeps the
 * colours and visibility of its parts. The test class is constructed anew for each test, so each
 * has its own headless host, whose steps move the clock and whose log collects the warnings.
 * Several tests build a template, instantiate it and then change the copy, to show that template
 * and copies share no parameters, parts or colours.
 */
namespace Lumorra.Engine.Tests.Animation;

public sealed class AnimationTests : EngineTestBase
{
    readonly HeadlessHost _host;

    // Made here, not in a field initializer: those run before the base has reset.
    public AnimationTests() => _host = new(new RuntimeOptions());

    /// <summary>
    /// The host goes before the base cleans up, the reverse of the order in which they were set up.
    /// </summary>
    public override void Dispose() { _host.Dispose(); base.Dispose(); }

    [Fact]
    public void Bools_are_declared_set_read_and_listed_in_order()
    {
        var anim = new GameObject("Runner").AddComponent<Animator>();
        // Declaring "run" again is ignored: it keeps its first place in the list and its first
        // value, false, despite the new initial value.
        anim.AddBool("run").AddBool("dance", initial: true).AddBool("run", initial: true);

        Assert.Equal(new[] { new AnimatorParameter("run", false), new AnimatorParameter("dance", true) }, anim.Parameters);
        anim.SetBool("run", true);
        anim.SetBool("dance", false);
        Assert.True(anim.GetBool("run"));
        Assert.False(anim.GetBool("dance"));
        Assert.True(anim.HasParameter("dance"));
    }

    [Fact]
    public void An_unknown_parameter_warns_once_and_changes_nothing()
    {
        var anim = new GameObject("Runner").AddComponent<Animator>();
        anim.AddBool("run");
        // Names are case-sensitive, so "Run" is not "run". Two sets and one read of the unknown
        // name leave a single log line, and the read gives false.
        anim.SetBool("Run", true);
        anim.SetBool("Run", true);

        Assert.False(anim.GetBool("Run"));
        Assert.False(anim.GetBool("run"));
        Assert.Single(_host.Runtime.Log.Lines, l => l.Contains("\"Run\""));
    }

    [Fact]
    public void Play_sets_the_state_and_restarts_its_clock()
    {
        var anim = new GameObject("Runner").AddComponent<Animator>();
        Assert.Equal("", anim.CurrentState);
        anim.Play("Idle");
        _host.Run(0.5f);
        Assert.True(anim.IsInState("Idle"));
        // The range leaves room for one extra frame: 0.5 + 1/60 is about 0.517.
        Assert.InRange(anim.StateTime, 0.49f, 0.52f);
        // Play takes effect at once: the state and its clock are read back without a step in
        // between.
        anim.Play("Dance");
        Assert.Equal("Dance", anim.CurrentState);
        Assert.Equal(0f, anim.StateTime, 4);
    }

    [Fact]
    public void A_copys_parameters_are_its_own()
    {
        var template = GameObject.CreateTemplate("Character");
        var tAnim = template.AddComponent<Animator>();
        tAnim.AddBool("dance");

        var copy = Objects.Instantiate(template).GetComponent<Animator>()!;
        // Both the values and the list must be separate: the first call would show up in the
        // template's "dance", the second in its parameter count.
        copy.SetBool("dance", true);
        copy.AddBool("wave");

        Assert.False(tAnim.GetBool("dance"));
        Assert.Single(tAnim.Parameters);
        Assert.True(copy.GetBool("dance"));
    }

    /// <summary>
    /// Builds a template with Body, Head and Hat as parts 0, 1 and 2. All three use the same
    /// material, so a colour written into that material would spread to other parts and copies.
    /// </summary>
    static (GameObject template, SkinnedRenderer skin, Material shared) CharacterTemplate()
    {
        var template = GameObject.CreateTemplate("Character");
        var skin = template.AddComponent<SkinnedRenderer>();
        var shared = new Material("Skin", Color.White);
        skin.AddPart("Body", MeshShape.Capsule, shared, Vector3.Zero, Vector3.One);
        skin.AddPart("Head", MeshShape.Sphere, shared, new Vector3(0, 1.4f, 0), new Vector3(0.6f));
        skin.AddPart("Hat", MeshShape.Cylinder, shared, new Vector3(0, 1.8f, 0), new Vector3(0.4f, 0.1f, 0.4f));
        return (template, skin, shared);
    }

    [Fact]
    public void Part_colours_are_per_part_and_per_copy()
    {
        var (template, _, shared) = CharacterTemplate();
        var a = Objects.Instantiate(template).GetComponent<SkinnedRenderer>()!;
        var b = Objects.Instantiate(template).GetComponent<SkinnedRenderer>()!;

        // The colour for the whole figure goes on first, then the one for part 1, which gives
        // blue, red, blue. Copy b sets only part 2, so its other parts must still show the
        // material's white.
        a.SetColor(Color.Blue);
        a.SetColor(1, Color.Red);
        b.SetColor(2, Color.Green);

        Assert.Equal(new[] { Color.Blue, Color.Red, Color.Blue }, Enumerable.Range(0, 3).Select(a.GetColor));
        Assert.Equal(new[] { Color.White, Color.White, Color.Green }, Enumerable.Range(0, 3).Select(b.GetColor));
        // The tint is held outside the shared material, which stays white after three colour
        // changes.
        Assert.Equal(Color.White, shared.Color);
        // The copy's parts are its own children, not the template's.
        Assert.All(a.Parts, p => Assert.Same(a.Transform, p.Transform.Parent));
    }

    [Fact]
    public void An_out_of_range_part_warns_and_hiding_hides_every_part()
    {
        var (template, _, _) = CharacterTemplate();
        var skin = Objects.Instantiate(template).GetComponent<SkinnedRenderer>()!;
        // Valid indexes are 0 to 2. An index past the end is logged and does not throw.
        skin.SetColor(5, Color.Red);
        Assert.Contains(_host.Runtime.Log.Lines, l => l.Contains("no part 5"));

        // The switch has to reach each part, because the parts are renderers with an Enabled of
        // their own.
        skin.Enabled = false;
        Assert.All(skin.Parts, p => Assert.False(p.Enabled));
        Assert.False(skin.Enabled);
    }

    [Fact]
    public void Child_parts_can_be_collected_from_a_built_tree()
    {
        var root = Make.Entity("Character");
        var skin = root.AddComponent<SkinnedRenderer>();
        root.AddComponent<MeshRenderer>(); // the root's own renderer is not a part
        for (int i = 0; i < 2; i++) Make.Child(root, $"Part{i}").AddComponent<MeshRenderer>();
        // Runs after both children have their renderers, as it gathers parts from the tree. They
        // come out in the order the children were attached.
        skin.CollectChildParts();
        Assert.Equal(new[] { "Part0", "Part1" }, skin.Parts.Select(p => p.Name));
    }
}
