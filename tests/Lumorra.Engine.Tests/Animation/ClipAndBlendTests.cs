/*
 * Checks the path from a clip file to a moving joint: reading clips and animators from JSON,
 * sampling and mirroring clips, choosing a state by bools, and fading between states. The pose
 * tests build a figure with a rig and a three-state controller, then step a headless host and read
 * the right upper arm's X angle. Each state's clip holds that arm at its own fixed angle, so the
 * angle tells which state is on screen and how far a fade has come. The file tests pass text
 * directly and look at the collected problems.
 */
namespace Lumorra.Engine.Tests.Animation;

/// <summary>Clips sampled and mirrored, states chosen by bools, cross-fades, clip files read, and poses written without allocating.</summary>
public sealed class ClipAndBlendTests : EngineTestBase
{
    readonly HeadlessHost _host;

    // Made here, not in a field initializer: those run before the base has reset.
    public ClipAndBlendTests() => _host = new(new RuntimeOptions());

    public override void Dispose() { _host.Dispose(); base.Dispose(); }

    /// <summary>
    /// Makes a one-second clip that turns only the right upper arm around X, in degrees, with keys
    /// at 0 and 0.5 s. The second half has no key, so a loop uses it to ease back. Equal from and
    /// to give a clip that holds still.
    /// </summary>
    static AnimationClip Swing(string name, float from, float to, bool loop = true) =>
        new AnimationClip(name, 1f, loop).SetRotationKeys(HumanJoint.UpperArmR, new[] { 0f, 0.5f }, new[] { new Vector3(from, 0, 0), new Vector3(to, 0, 0) });

    /// <summary>
    /// ToEuler gives angles from 0 to 360, so anything above 180 is brought down by a full turn:
    /// 320 becomes -40. Without that, negative swings could not be compared with the expected
    /// values.
    /// </summary>
    static float ArmX(ReadOnlySpan<Quaternion> pose) => EulerMath.ToEuler(pose[(int)HumanJoint.UpperArmR]).X is var x && x > 180 ? x - 360 : EulerMath.ToEuler(pose[(int)HumanJoint.UpperArmR]).X;

    [Theory]
    [InlineData(0f, true, -40f)]
    [InlineData(0.5f, true, 40f)]
    [InlineData(0.25f, true, 0f)]
    [InlineData(1.0f, true, -40f)]   // a loop comes back to its first key
    [InlineData(0.75f, true, 0f)]    // easing from the last key back to the first
    [InlineData(3.0f, false, 40f)]   // played once: held at the end
    public void A_clip_eases_between_its_keys_and_loops_or_holds(float time, bool loop, float expected)
    {
        // A new array holds zero quaternions, not identities. Finding Identity at the head shows
        // that Sample also writes the joints that have no track.
        var pose = new Quaternion[HumanJoints.Count];
        Swing("swing", -40, 40, loop).Sample(time, pose);
        Assert.Equal(expected, ArmX(pose), 1);
        Assert.Equal(Quaternion.Identity, pose[(int)HumanJoint.Head]);
    }

    [Fact]
    public void A_mirrored_clip_moves_the_other_side_the_other_way()
    {
        var clip = new AnimationClip("lean", 1, false)
            .SetRotationKeys(HumanJoint.UpperArmL, new[] { 0f }, new[] { new Vector3(10, 20, -90) })
            .SetHipsOffsetKeys(new[] { 0f }, new[] { new Vector3(0.3f, -0.1f, 0.2f) });
        var pose = new Quaternion[HumanJoints.Count];
        // Mirroring moves the track to the other arm, keeps X and negates Y and Z: (10, 20, -90)
        // becomes (10, -20, 90), read back as 340 for -20. The hips offset only flips its sideways
        // part, 0.3 to -0.3.
        var offset = clip.Mirrored("lean other").Sample(0, pose);
        // The left arm had the only track, and the right had none to hand over, so the left ends
        // at rest.
        Assert.Equal(Quaternion.Identity, pose[(int)HumanJoint.UpperArmL]);
        var e = EulerMath.ToEuler(pose[(int)HumanJoint.UpperArmR]);
        Assert.Equal(new Vector3(10, 340, 90), e, new Vec3Near(0.05f));
        Assert.Equal(new Vector3(-0.3f, -0.1f, 0.2f), offset);
    }

    /// <summary>
    /// Compares within a distance, as angles that went through a quaternion come back slightly off.
    /// The constant hash is needed because two vectors that count as equal must hash alike, and
    /// nearness cannot promise that for hashes made from the numbers.
    /// </summary>
    sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// Builds a live figure with one material for all its parts and an Animator that drives its
    /// rig. The list of renderers that Build wants is dropped, since these tests only read joints.
    /// </summary>
    static (Animator animator, CharacterRig rig) Figure(AnimatorController controller)
    {
        var root = new GameObject("figure");
        var skin = new Material("skin", Color.White);
        var rig = CharacterRig.Build(root, new RigLook { Body = skin, Skin = skin, Shoes = skin, Eyes = skin }, new List<MeshRenderer>());
        var a = root.AddComponent<Animator>();
        a.Rig = rig;
        a.Controller = controller;
        return (a, rig);
    }

    /// <summary>
    /// The order of the states is their priority, not the order of the parameters: "down" comes
    /// before "up". "idle" asks for no bools and so always matches, which is why it must stay last.
    /// The arm angles are -80, 80 and 0.
    /// </summary>
    static AnimatorController Controller(float fade = 0.4f) => new("test", new[] { "up", "down" }, new[]
    {
        new AnimatorState("down", Swing("low", -80, -80), new[] { "down" }, fade),
        new AnimatorState("up", Swing("high", 80, 80), new[] { "up" }, fade),
        new AnimatorState("idle", Swing("rest", 0, 0), Array.Empty<string>(), fade),
    });

    [Fact]
    public void The_first_state_whose_bools_all_hold_plays_and_the_last_is_the_default()
    {
        var (a, _) = Figure(Controller());
        // The state is chosen during a step, so each change of a bool needs one before
        // CurrentState is read.
        _host.Step();
        Assert.Equal("idle", a.CurrentState);
        a.SetBool("up", true);
        _host.Step();
        Assert.Equal("up", a.CurrentState);
        // Both bools are now true, and "down" wins because it stands earlier in the state list.
        a.SetBool("down", true);
        _host.Step();
        Assert.Equal("down", a.CurrentState);
        a.SetBool("down", false);
        a.SetBool("up", false);
        _host.Step();
        Assert.Equal("idle", a.CurrentState);
        // The test declared neither name on the animator: they come from the controller.
        Assert.True(a.HasParameter("up") && a.HasParameter("down"));
    }

    [Fact]
    public void A_state_change_cross_fades_and_a_pose_read_mid_fade_lies_between_the_clips()
    {
        var (a, rig) = Figure(Controller(fade: 0.4f));
        _host.Run(0.5f);
        a.SetBool("up", true);
        // Half of the 0.4 s fade from 0 to 80 puts the arm near 40. The wide ranges allow for an
        // eased curve and for frame rounding.
        _host.Run(0.2f);
        var pose = new Quaternion[HumanJoints.Count];
        a.ReadPose(pose);
        float mid = ArmX(pose);
        Assert.InRange(a.FadeProgress, 0.3f, 0.7f);
        Assert.InRange(mid, 15f, 65f);
        // The joint itself shows the blend.
        Assert.Equal(mid, EulerMath.ToEuler(rig.Joint(HumanJoint.UpperArmR).LocalRotation).X, 1);
        // That makes 0.5 s since the change, longer than the fade, so only the new clip is left.
        _host.Run(0.3f);
        a.ReadPose(pose);
        Assert.Equal(80f, ArmX(pose), 1);
        Assert.Equal(1f, a.FadeProgress);

        // Turning back mid-fade starts from the blend on screen, never from a jump.
        a.SetBool("up", false);
        // A quarter of the way from 80 back to 0, the target changes to -80. One step later the
        // arm must still be between 30 and 80; starting the new fade from either clip's own pose,
        // 0 or -80, would land outside.
        _host.Run(0.1f);
        a.SetBool("down", true);
        _host.Step();
        a.ReadPose(pose);
        Assert.InRange(ArmX(pose), 30f, 80f);
    }

    [Fact]
    public void A_figure_culled_when_invisible_keeps_its_state_but_poses_only_after_a_host_drew_it()
    {
        var (a, rig) = Figure(Controller());
        a.CullingMode = AnimatorCullingMode.CullWhenInvisible;
        a.SetBool("up", true);
        // The state machine runs on unseen, and the fade finishes with it, but the joints keep the
        // rotation they were built with.
        _host.Run(1f);
        Assert.Equal("up", a.CurrentState);
        Assert.Equal(Quaternion.Identity, rig.Joint(HumanJoint.UpperArmR).LocalRotation);
        float handBefore = rig.Joint(HumanJoint.HandR).Position.Y;
        // Stands in for a host that drew the figure in the current frame. A single step afterwards
        // shows the full 80 degrees, because the fade had already run its course unseen.
        rig.Probe!.MarkDrawn(_host.Runtime.Time.FrameCount);
        _host.Step();
        Assert.Equal(80f, EulerMath.ToEuler(rig.Joint(HumanJoint.UpperArmR).LocalRotation).X, 1);
        // The world poses below the written joints follow: the raised arm lifts the hand.
        Assert.True(rig.Joint(HumanJoint.HandR).Position.Y > handBefore + 0.3f);
    }

    [Fact]
    public void Dancing_figures_allocate_nothing_per_frame()
    {
        for (int i = 0; i < 20; i++)
        {
            var (a, _) = Figure(Controller(0.2f));
            a.SetBool(i % 2 == 0 ? "up" : "down", true);
        }
        // One second outlasts the 0.2 s fades, so state changes and first-time work are over
        // before the counting starts.
        _host.Run(1f);
        // No scene load collected the figures' garbage: a background collection their building started would empty
        // this thread's allocation buffer while the frames run, which the counter reads as bytes allocated. A
        // blocking full collection waits for it.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        // The counter covers this thread only, so the check holds for work that the steps do here,
        // not on other threads.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_copy_poses_its_own_joints()
    {
        var template = GameObject.CreateTemplate("figure");
        var m = new Material("m", Color.White);
        var rig = CharacterRig.Build(template, new RigLook { Body = m, Skin = m, Shoes = m, Eyes = m }, new List<MeshRenderer>());
        var ta = template.AddComponent<Animator>();
        ta.Rig = rig;
        ta.Controller = Controller();
        // The copy's Animator must point at the copy's own joints. Had it kept the template's rig,
        // the raised arm would show on the template, which has to stay at rest.
        var copy = Objects.Instantiate(template).GetComponent<Animator>()!;
        copy.SetBool("up", true);
        _host.Run(1f);
        Assert.NotSame(rig, copy.Rig);
        Assert.Equal(80f, EulerMath.ToEuler(copy.Rig!.Joint(HumanJoint.UpperArmR).LocalRotation).X, 1);
        Assert.Equal(Quaternion.Identity, rig.Joint(HumanJoint.UpperArmR).LocalRotation);
    }

    /// <summary>
    /// Each text has one fault, and the path names the closest element. A key is a time and three
    /// angles, so three numbers are too few. The times 0.5 then 0.2 run backwards, and time 2 lies
    /// past the length of 1. A missing field, or text that cannot be parsed, is reported at the
    /// root.
    /// </summary>
    [Theory]
    [InlineData("""{"clip": "a", "length": 1, "tracks": {"elbow": [[0, 0, 0, 0]]}}""", "$.tracks.elbow", "no joint \"elbow\"")]
    [InlineData("""{"clip": "a", "length": 1, "tracks": {"head": [[0, 0, 0]]}}""", "$.tracks.head[0]", "4 numbers")]
    [InlineData("""{"clip": "a", "length": 1, "tracks": {"head": [[0.5, 0, 0, 0], [0.2, 0, 0, 0]]}}""", "$.tracks.head[1]", "must increase")]
    [InlineData("""{"clip": "a", "length": 1, "tracks": {"head": [[2, 0, 0, 0]]}}""", "$.tracks.head[0]", "outside the clip")]
    [InlineData("""{"clip": "a", "tracks": {}}""", "$", "missing field \"length\"")]
    [InlineData("""{"clip": "a", "mirrorOf": "nothing"}""", "$.mirrorOf", "no clip named \"nothing\"")]
    [InlineData("""{"clip": "a", "length": 1, "loop": "yes", "tracks": {}}""", "$.loop", "true or false")]
    [InlineData("""{"clip": "a", "length": 1, "tracks": {}""", "$", "not valid JSON")]
    [InlineData("""{"$schema": {}, "clip": "a", "length": 1, "tracks": {}}""", "$.$schema", "expected a string")]
    public void A_bad_clip_file_is_reported_by_file_and_path(string text, string path, string problem)
    {
        var problems = new List<ContentProblem>();
        // Takes pairs of file name and text, so no disk is involved. A bad file adds to the
        // problem list instead of throwing, and yields no clip.
        var clips = AnimationFiles.ReadClips(new[] { ("clips/a.json", text) }, problems);
        Assert.Empty(clips);
        var p = Assert.Single(problems);
        Assert.Equal(("clips/a.json", path), (p.File, p.JsonPath));
        Assert.Contains(problem, p.Message);
        Assert.StartsWith("clips/a.json: " + path + ": ", p.ToString());
    }

    [Theory]
    [InlineData(241, "$.tracks.head", "241 keys; a track may have at most 240")]
    [InlineData(100_000, "$", "a clip or animator file may have at most 65536")]
    public void A_clip_with_too_many_keys_is_refused(int keys, string path, string problem)
    {
        // Keys 0.001 s apart rise steadily and end at 0.24 s or just under 100 s, well inside the
        // 600 s length. That leaves the number of keys as the only rule broken.
        var track = string.Join(", ", Enumerable.Range(0, keys).Select(i => $"[{i * 0.001:0.###}, 0, 0, 0]"));
        var problems = new List<ContentProblem>();
        // Three dollar signs make {{{ }}} the placeholder, as the JSON itself contains two closing
        // braces in a row.
        var clips = AnimationFiles.ReadClips(new[] { ("clips/a.json", $$$"""{"clip": "a", "length": 600, "tracks": {"head": [{{{track}}}]}}""") }, problems);
        Assert.Empty(clips);
        var p = Assert.Single(problems);
        // With 100,000 keys the limit on the whole file stops the reading at the root, so the
        // limit per track adds no second problem.
        Assert.Equal(path, p.JsonPath);
        Assert.Contains(problem, p.Message);
    }

    [Fact]
    public void An_animator_with_too_many_states_or_a_schema_that_is_not_text_is_refused()
    {
        var problems = new List<ContentProblem>();
        var clips = new Dictionary<string, AnimationClip> { ["rest"] = Swing("rest", 0, 0) };
        // One state over the limit of 64. The names differ and the clip is known, so the count is
        // the only problem reported.
        var states = string.Join(", ", Enumerable.Range(0, 65).Select(i => $$"""{"state": "s{{i}}", "clip": "rest"}"""));
        Assert.Null(AnimationFiles.ReadController("a.json", $$"""{"animator": "a", "states": [{{states}}]}""", clips, problems));
        Assert.Null(AnimationFiles.ReadController("b.json", """{"$schema": 3, "animator": "b", "states": [{"state": "idle", "clip": "rest"}]}""", clips, problems));
        // Both reads add to the same list, so the problems come in the order of the calls.
        Assert.Equal(["a.json: $.states: 65 states; an animator may have at most 64", "b.json: $.$schema: expected a string (the path of the schema, for editors)"], problems.Select(p => p.ToString()));
    }

    [Fact]
    public void An_animator_file_names_known_clips_and_parameters_and_ends_with_its_default()
    {
        var problems = new List<ContentProblem>();
        var clips = new Dictionary<string, AnimationClip> { ["rest"] = Swing("rest", 0, 0) };
        // The last state has no "when", which makes it the default that an animator must end with.
        var ok = AnimationFiles.ReadController("a.json", """{"animator": "a", "parameters": ["up"], "states": [{"state": "up", "when": ["up"], "clip": "rest"}, {"state": "idle", "clip": "rest"}]}""", clips, problems);
        Assert.NotNull(ok);
        Assert.Empty(problems);
        // One state, three faults: "up" is not declared, "wiggle" is not a known clip, and the
        // only state has a condition, so there is no default. Reading goes on after the first
        // fault and reports them all. The shared list was still empty from the good read.
        var bad = AnimationFiles.ReadController("a.json", """{"animator": "a", "parameters": [], "states": [{"state": "up", "when": ["up"], "clip": "wiggle"}]}""", clips, problems);
        Assert.Null(bad);
        Assert.Equal(new[] { "$.states[0].when", "$.states[0].clip", "$.states" }, problems.Select(p => p.JsonPath));
    }
}
