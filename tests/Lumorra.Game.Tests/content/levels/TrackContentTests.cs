/*
 * Checks the shipped tracks in two ways: by inspecting their object trees, and by driving a ring
 * past single items in a small simulated level. The inspecting tests take tracks from
 * LevelLibrary.Shipped, flatten them with All and assert on tags, components and counts without
 * stepping a frame. The driving tests go through Probe, which builds a straight holding one item,
 * moves a RingProbe past it and returns the tags it met. Their expected sizes therefore depend on
 * the colliders in PlayerRig as well as on the items.
 */
namespace Lumorra.Game.Tests.Content.Levels;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>What the shipped tracks must hold, and whether ring sizes pass the items as designed.</summary>
public class TrackContentTests : GameTestBase
{
    /// <summary>
    /// A case carries the set name and an index, and the test looks its track up again through
    /// Track. The lowercase names must match the LevelSet members exactly, because this form of
    /// Enum.Parse is case-sensitive. A track added to one of these sets is picked up without a
    /// change here.
    /// </summary>
    public static TheoryData<string, int> Tracks()
    {
        var data = new TheoryData<string, int>();
        foreach (var set in new[] { "low", "medium", "high" })
            for (int i = 0; i < LevelLibrary.Shipped[Enum.Parse<LevelSet>(set)].Length; i++) data.Add(set, i);
        return data;
    }

    static GameObject Track(string set, int i) => LevelLibrary.Shipped[Enum.Parse<LevelSet>(set)][i];

    static List<GameObject> All(GameObject root)
    {
        // Depth first, parent before children, with the root itself in the list, so a tag on the
        // track object counts too.
        var list = new List<GameObject>();
        void Walk(GameObject g) { list.Add(g); foreach (var c in g.Transform.Children) Walk(c.GameObject); }
        Walk(root);
        return list;
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Every_track_has_its_ring_path_markers_finish_and_coins(string set, int index)
    {
        var track = Track(set, index);
        var all = All(track);
        Assert.NotNull(track.GetComponent<CurrentPlayerType>());
        Assert.True(track.GetComponent<SplinePath>()!.Length > 300);
        Assert.Contains(all, g => g.CompareTag(Tags.Finish));
        // The sorted progress values must be exactly 0, 10, 20 up to 100. A missing marker or a
        // second one with the same value breaks the sequence.
        Assert.Equal(Enumerable.Range(0, 11).Select(i => i * 10),
            all.Where(g => g.CompareTag(Tags.levelprogress)).Select(g => g.GetComponent<LevelProgress>()!.currentProgress).OrderBy(p => p));
        // Every track turns at least once; the first run is forward from the start.
        foreach (var tag in new[] { Tags.left, Tags.coin })
            Assert.Contains(all, g => g.CompareTag(tag));
        Assert.All(all.Where(g => g.Name == "coinGroup"), g => Assert.Single(g.Transform.Children, c => c.GameObject.Name == "perfectcoin"));
        // An obstacle without children needs a sibling named Point_Trigger, so it has to sit
        // inside a group with its trigger and cannot be the root, which has no parent to search.
        Assert.All(all.Where(g => g.CompareTag(Tags.obstacle) && g.Transform.ChildCount == 0), g =>
            Assert.Contains(g.Transform.Parent!.Children, s => s.GameObject.Name == "Point_Trigger"));
        // The lowercase enemy tag is separate from Tags.Enemy. Objects that carry it must be
        // nested at least one level below "Items", never directly under it.
        Assert.All(all.Where(g => g.CompareTag(Tags.enemy)), g => Assert.NotSame(track.Transform.Find("Items"), g.Transform.Parent));
        // Draw budget: the track's own pieces (the longest tracks carry about fifty hazards), and the animated
        // figures (drawn instanced, their hidden accessories aside).
        var figures = track.GetComponentsInChildren<CharacterRig>(true);
        bool InFigure(MeshRenderer r) => r.GetComponentInParent<CharacterRig>() != null;
        // A random-size enemy's size marks (eight small bars) are counted on their own.
        bool InMarks(MeshRenderer r) => r.GetComponentInParent<SizeMarks>() != null;
        var own = track.GetComponentsInChildren<MeshRenderer>(true).Count(r => !InFigure(r) && !InMarks(r));
        Assert.True(own <= 450, $"{own} renderers");
        // Eight bars are expected for each enemyRing or enemySquare: two of one and one of the
        // other need 24. This also pins down the renderers that the 450 limit above leaves out.
        int marked = track.GetComponentsInChildren<enemyRing>(true).Length + track.GetComponentsInChildren<enemySquare>(true).Length;
        Assert.Equal(8 * marked, track.GetComponentsInChildren<MeshRenderer>(true).Count(InMarks));
        Assert.InRange(figures.Length, 1, 26);
        // Climbs to the root, where the null parent ends the recursion. One inactive ancestor is
        // enough to hide a renderer, so testing its own ActiveSelf alone would count hidden
        // accessories.
        static bool Shown(Transform? t) => t == null || (t.GameObject.ActiveSelf && Shown(t.Parent));
        Assert.All(figures, f => Assert.True(f.GetComponentsInChildren<MeshRenderer>(true).Count(r => Shown(r.Transform)) <= 24));
    }

    [Fact]
    public void The_game_uses_the_whole_vocabulary_and_every_removal_shape()
    {
        // The tracks are pooled here, so a tag or shape has to turn up on some track, not on all
        // of them.
        var all = Enum.GetValues<LevelSet>().SelectMany(s => LevelLibrary.Shipped[s]).SelectMany(All).ToList();
        foreach (var tag in new[] { Tags.ringpass, Tags.perfect, Tags.Enemy, Tags.enemy, Tags.puck, Tags.pushablecolorful, Tags.pushablewhite })
            Assert.Contains(all, g => g.CompareTag(tag));
        // Child counts are capped at 2, so counts of 0, 1, 3 and 5 become 0, 1 and 2. All three
        // groups must occur: no child, one child, and several.
        var childCounts = all.Where(g => g.CompareTag(Tags.obstacle)).Select(g => Math.Min(g.Transform.ChildCount, 2)).Distinct().OrderBy(c => c);
        Assert.Equal(new[] { 0, 1, 2 }, childCounts);
    }

    [Fact]
    public void Both_rings_are_used()
    {
        var rings = LevelLibrary.Shipped.Definitions.Select(d => d.PlayerType).Distinct().ToList();
        Assert.Contains(playerType.circleRing, rings);
        Assert.Contains(playerType.squareRing, rings);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Direction_markers_sit_where_the_path_turns_their_way(string set, int index)
    {
        var track = Track(set, index);
        var path = track.GetComponent<SplinePath>()!;
        // The characters' facing volumes beside the road carry "left" too; the markers lie across the path.
        var markers = All(track).Where(g => (g.CompareTag(Tags.left) || g.CompareTag(Tags.forward)) && g.Transform.Parent?.GameObject.Name != "facingVolume").ToList();
        Assert.NotEmpty(markers);
        foreach (var m in markers)
        {
            float d = path.GetClosestDistanceAlongPath(m.Transform.Position);
            // One unit before the marker the path must not yet run its way: at a right angle the
            // dot product is 0, while a marker halfway along its own run gives 1 and fails.
            // Looking 25 units ahead gets past the bend, and 0.999 allows a deviation of under
            // three degrees.
            var before = path.GetDirectionAtDistance(d - 1);
            var after = path.GetDirectionAtDistance(d + 25);
            var want = m.CompareTag(Tags.left) ? -Vector3.UnitX : Vector3.UnitZ;
            Assert.True(Vector3.Dot(before, want) < 0.1f, $"{m.Tag} marker at {d:0.#} is not before a turn");
            Assert.True(Vector3.Dot(after, want) > 0.999f, $"{m.Tag} marker at {d:0.#} does not lead into a {m.Tag} run");
        }
    }

    /// <summary>Moves a ring of a given size along +z through the path centre and records what it touches.</summary>
    sealed class RingProbe : Behaviour
    {
        /// <summary>
        /// Holds tags in the order met, repeats included. Triggers are stored as the bare tag and
        /// solid contacts with a "hit " prefix, and the expectations below rely on that difference.
        /// </summary>
        public readonly List<string> Touched = new();
        protected override void Update() => Transform.Position += new Vector3(0, 0, 14f * Runtime.Time.DeltaTime);
        protected override void OnTriggerEnter(Collider other) => Touched.Add(other.GameObject.Tag);
        protected override void OnCollisionEnter(Collision collision) => Touched.Add("hit " + collision.GameObject.Tag);
    }

    static List<string> Probe(string item, string parameters, string offset, bool square, float size)
    {
        using var host = LevelFixtures.Host();
        // The parameters and offset go into the item text unchanged, so callers must pass valid
        // JSON such as {} and [0, 0].
        var template = LevelFixtures.Build(LevelFixtures.Straight(items: $"{{\"item\": \"{item}\", \"at\": 20, \"offset\": {offset}, \"params\": {parameters}}}"));
        Objects.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var ring = new GameObject("ring") { Tag = Tags.Player };
        ring.Transform.Position = new Vector3(0, 2.5f, 0);
        if (square)
        {
            // The square grows in width and height but keeps its depth along the travel axis,
            // whereas the circle below is scaled evenly on all axes.
            ring.Transform.LocalScale = new Vector3(size, size, 1);
            ring.AddComponent<CompoundCollider>().SetParts(PlayerRig.SquareCollider);
        }
        else
        {
            // The ring's torus, hole axis turned onto +z.
            ring.Transform.EulerAngles = new Vector3(90, 0, 0);
            ring.Transform.LocalScale = new Vector3(size);
            ring.AddComponent<CompoundCollider>().SetParts(PlayerRig.CircleCollider);
        }
        // Being kinematic, the ring is moved by RingProbe and not pushed back by contacts. It
        // carries on after a solid hit and can still record what lies behind it.
        ring.AddComponent<Rigidbody>().IsKinematic = true;
        var probe = ring.AddComponent<RingProbe>();
        host.Run(2.4f); // 33 units: past the item at 20, short of the finish at 50
        return probe.Touched;
    }

    /// <summary>
    /// The last two values are a tag that must be met and one that must not; null skips that check.
    /// Gates and posts let small rings through and stop large ones, while the core does the
    /// reverse: the circle clears it at 2.4 and hits it at 1.0.
    /// </summary>
    [Theory]
    [InlineData("gate", "{}", false, 1.0f, "ringpass", null)]
    [InlineData("gate", "{}", false, 3.0f, "hit obstacle", "ringpass")]
    [InlineData("gate", "{}", true, 1.0f, "ringpass", "hit obstacle")]
    [InlineData("gate", "{}", true, 2.4f, "hit obstacle", null)]
    [InlineData("gate", "{\"perfect\": true}", false, 0.7f, "perfect", "hit obstacle")]
    [InlineData("gate", "{\"perfect\": true}", false, 1.0f, "ringpass", "perfect")]
    [InlineData("core", "{}", false, 2.4f, "ringpass", "hit obstacle")]
    [InlineData("core", "{}", false, 1.0f, "hit obstacle", null)]
    [InlineData("core", "{}", true, 2.4f, "ringpass", "hit obstacle")]
    [InlineData("core", "{}", true, 1.0f, "hit obstacle", null)]
    [InlineData("posts", "{}", false, 1.8f, "ringpass", "hit obstacle")]
    [InlineData("posts", "{}", false, 3.0f, "hit obstacle", null)]
    [InlineData("perfect", "{}", false, 0.7f, "perfect", null)]
    [InlineData("perfect", "{}", false, 1.2f, null, "perfect")]
    public void Ring_sizes_pass_items_as_designed(string item, string parameters, bool square, float size, string? touches, string? avoids)
    {
        var touched = Probe(item, parameters, "[0, 0]", square, size);
        if (touches != null) Assert.Contains(touches, touched);
        if (avoids != null) Assert.DoesNotContain(avoids, touched);
    }

    /// <summary>
    /// With the enemy raised by 1.25, the ring of 1.0 passes below it and the ring of 1.6 hits it.
    /// With the enemy on the path centre, 1.0 hits and 2.4 goes round it.
    /// </summary>
    [Theory]
    [InlineData("[0, 1.25]", 1.0f, false)]
    [InlineData("[0, 1.25]", 1.6f, true)]
    [InlineData("[0, 0]", 1.0f, true)]
    [InlineData("[0, 0]", 2.4f, false)]
    public void Enemies_hurt_the_sizes_they_are_placed_for(string offset, float size, bool hit)
    {
        var touched = Probe("enemy", "{}", offset, false, size);
        Assert.Equal(hit, touched.Contains("hit Enemy"));
    }

    [Theory]
    [InlineData(2.6f, 8)]
    [InlineData(1.0f, 0)]
    public void A_ring_of_the_matching_size_sweeps_a_coin_circle(float size, int coins)
    {
        var touched = Probe("coinGroup", "{\"shape\": \"circle\", \"count\": 8, \"radius\": 1.2}", "[0, 0]", false, size);
        // Counts entries, not distinct coins, so the large ring must enter all eight exactly once.
        // The small ring passes inside the circle and must collect none.
        Assert.Equal(coins, touched.Count(t => t == Tags.coin));
    }
}
