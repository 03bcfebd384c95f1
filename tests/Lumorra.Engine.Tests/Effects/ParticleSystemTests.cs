/*
 * Tests the particle system through its public settings and its live particle list: emission,
 * motion, colours, copying and end of life. NewSystem gives a system that waits for Play, so a
 * test can finish its settings first; Play then only takes effect as the host steps. Most checks
 * compare a count or position with a value worked out from rate, lifetime or gravity, with a
 * margin for whole frames. The seeded host made in the constructor makes the random draws repeat
 * from run to run.
 */
namespace Lumorra.Engine.Tests.Effects;

public sealed class ParticleSystemTests : EngineTestBase
{
    readonly HeadlessHost _host;

    // Made here, not in a field initializer: those run before the base has reset.
    public ParticleSystemTests() => _host = new(new RuntimeOptions { Seed = 7 });

    public override void Dispose() { _host.Dispose(); base.Dispose(); }

    /// <summary>
    /// PlayOnAwake is switched off so that nothing is emitted before the test calls Play. Tests
    /// that want only a rate or timed bursts pass a burst of 0 and also clear the list.
    /// </summary>
    static ParticleSystem NewSystem(string name = "Fx", int burst = 20, float lifetime = 1f)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.SetBurst(burst);
        ps.StartLifetime = lifetime;
        return ps;
    }

    [Fact]
    public void Copies_of_one_template_keep_their_own_start_colours()
    {
        var template = GameObject.CreateTemplate("Pop");
        var tps = template.AddComponent<ParticleSystem>();
        tps.SetBurst(10);
        tps.StartColor = Color.Red;

        var a = Objects.Instantiate(template).GetComponent<ParticleSystem>()!;
        a.StartColor = Color.Blue;
        var b = Objects.Instantiate(template).GetComponent<ParticleSystem>()!;
        b.StartColor = Color.Green;
        // The copies are not told to play; they start by themselves, after their colours were
        // changed.
        _host.Step(2);

        Assert.Equal(10, a.ParticleCount);
        Assert.Equal(10, b.ParticleCount);
        foreach (var p in a.Particles) Assert.Equal(Color.Blue, p.StartColor);
        foreach (var p in b.Particles) Assert.Equal(Color.Green, p.StartColor);
        Assert.Equal(Color.Red, tps.StartColor);
        // The template itself must not emit, although it has the same settings as its running
        // copies.
        Assert.Equal(0, tps.ParticleCount);
    }

    [Fact]
    public void Colour_variants_of_a_copy_do_not_leak_into_the_template()
    {
        var template = GameObject.CreateTemplate("Confetti");
        var tps = template.AddComponent<ParticleSystem>();
        tps.ColorVariants.Add(Color.Red);

        // The lists have to be copied, not shared, or these additions would show up in the
        // template and in each later copy.
        var copy = Objects.Instantiate(template).GetComponent<ParticleSystem>()!;
        copy.ColorVariants.Add(Color.Blue);
        copy.Bursts.Add(new ParticleBurst(0, 3));

        Assert.Equal(new[] { Color.Red }, tps.ColorVariants);
        Assert.Empty(tps.Bursts);
    }

    [Fact]
    public void A_burst_dies_out_after_the_longest_lifetime_and_can_destroy_its_object()
    {
        var ps = NewSystem(burst: 25);
        // Each particle draws its own lifetime in this range, so the burst thins out gradually: at
        // about 0.53 s some are gone and some remain, and by 0.93 s even the longest, 0.8 s, is
        // over.
        ps.StartLifetime = new MinMax(0.4f, 0.8f);
        ps.DestroyWhenDone = true;
        ps.Play();
        _host.Step(2);
        Assert.Equal(25, ps.ParticleCount);
        Assert.True(ps.IsAlive);
        // The burst is spent but its particles live on, which is the state that separates
        // IsEmitting from IsAlive.
        Assert.False(ps.IsEmitting);

        _host.Run(0.5f);
        Assert.InRange(ps.ParticleCount, 1, 24);

        _host.Run(0.4f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        // One more frame is allowed between the last particle's death and the destruction of the
        // object.
        _host.Step();
        Assert.True(ps.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_finished_system_without_the_flag_stays()
    {
        var ps = NewSystem(burst: 5, lifetime: 0.2f);
        ps.Play();
        _host.Run(0.5f);
        Assert.False(ps.IsAlive);
        Assert.False(ps.GameObject.IsDestroyed);
    }

    [Fact]
    public void Play_on_awake_bursts_in_the_first_frame()
    {
        var go = new GameObject("Sparkle");
        var ps = go.AddComponent<ParticleSystem>();
        ps.SetBurst(12);
        // Adding the component emits nothing yet, so settings made right after it still count for
        // the first burst.
        Assert.Equal(0, ps.ParticleCount);
        _host.Step(2);
        Assert.Equal(12, ps.ParticleCount);
        Assert.Contains(ps, ParticleRegistry.Of(_host.Runtime).Active);
    }

    [Fact]
    public void Confetti_takes_every_colour_variant_and_nothing_else()
    {
        var palette = new[] { Color.Red, Color.Green, Color.Blue, Color.Yellow, Color.White };
        var ps = NewSystem("Confetti", burst: 200);
        ps.Kind = ParticleKind.Flake;
        ps.ColorVariants.AddRange(palette);
        // Black is not in the palette, so it would appear in the set if the start colour were used
        // despite the variants.
        ps.StartColor = Color.Black;
        ps.Play();
        _host.Step();

        var seen = new HashSet<Color>();
        foreach (var p in ps.Particles) seen.Add(p.StartColor);
        // With 200 particles over 5 colours, missing one is practically impossible, and equal sets
        // also rule out any sixth colour.
        Assert.Equal(palette.ToHashSet(), seen);
    }

    [Fact]
    public void Confetti_spins_and_falls_slowly_with_drag()
    {
        var ps = NewSystem("Confetti", burst: 50, lifetime: 5f);
        // Without a start speed, the vertical movement comes from gravity and drag alone.
        ps.StartSpeed = 0f;
        ps.GravityModifier = 1f;
        ps.Drag = 4f;
        ps.AngularSpeed = new MinMax(200f, 400f);
        ps.Play();
        _host.Step();
        var angles = ps.Particles.ToArray().Select(p => p.Angle).ToArray();
        _host.Run(2f);

        var now = ps.Particles.ToArray();
        // Speed builds up over roughly 1/drag = 0.25 s, so the fall in 2 s is about 2.45 × 1.75 =
        // 4.3, inside the band.
        Assert.All(now, p => Assert.InRange(p.Position.Y, -6f, -3f)); // terminal speed g/drag ≈ 2.45 m/s, not free fall (−19.6 m)
        Assert.Contains(now, p => MathF.Abs(p.Angle - angles[0]) > 1f);
    }

    [Fact]
    public void Gravity_pulls_particles_down_by_half_g_t_squared()
    {
        var ps = NewSystem(burst: 1, lifetime: 5f);
        ps.StartSpeed = 0f;
        ps.GravityModifier = 1f;
        ps.Play();
        // The first frame creates the particle, so its height can be read as the starting point.
        _host.Step();
        float y0 = ps.Particles[0].Position.Y;
        _host.Run(1f);
        // Half of 9.81 × 1² is 4.9. The band is wider because motion is summed frame by frame and
        // the particle may already have some speed when y0 is read.
        Assert.InRange(ps.Particles[0].Position.Y - y0, -5.2f, -4.6f);
    }

    /// <summary>
    /// Both shapes are held to the same rule, the spread given by ConeAngle, with a different angle
    /// for each.
    /// </summary>
    public static TheoryData<ParticleShape, float> ShapeCases => new()
    {
        { ParticleShape.Cone, 15f },
        { ParticleShape.Box, 30f },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Cone_and_box_directions_follow_the_objects_up_axis(ParticleShape shape, float angle)
    {
        var ps = NewSystem(burst: 100);
        ps.Shape = shape;
        ps.ConeAngle = angle;
        ps.BoxSize = new Vector3(2, 0.5f, 1);
        ps.Transform.Position = new Vector3(5, 0, 0);
        ps.Transform.EulerAngles = new Vector3(0, 0, 90); // local +y now points at world −x
        // Read from the transform after the rotation, so it is the tilted axis, (-1, 0, 0), and
        // not the world's up.
        var up = ps.Transform.Up;
        ps.Play();
        _host.Step();

        foreach (var p in ps.Particles)
        {
            float cos = Vector3.Dot(Vector3.Normalize(p.Velocity), up);
            // A larger cosine means a smaller angle. For the 15° cone the limit is cos 15.5° ≈
            // 0.964, with the half degree there for rounding.
            Assert.True(cos >= MathF.Cos((angle + 0.5f) * MathF.PI / 180f), $"direction {p.Velocity} leaves the {angle}° cone");
        }
    }

    [Fact]
    public void A_sphere_emits_in_every_direction_from_inside_its_radius()
    {
        var ps = NewSystem(burst: 300);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.5f;
        // Slow enough that particles barely move from where they were born, yet not zero: with no
        // velocity there would be no direction to sort into octants.
        ps.StartSpeed = 0.0001f;
        ps.Play();
        _host.Step();

        var octants = new HashSet<int>();
        foreach (var p in ps.Particles)
        {
            Assert.True(p.Position.Length() <= 0.5f + 1e-3f);
            var d = p.Velocity;
            // One bit per axis sign, so each octant has its own number from 0 to 7: x and z
            // positive with y negative gives 1 + 4 = 5.
            octants.Add((d.X > 0 ? 1 : 0) | (d.Y > 0 ? 2 : 0) | (d.Z > 0 ? 4 : 0));
        }
        Assert.Equal(8, octants.Count);
    }

    [Fact]
    public void Size_and_alpha_follow_their_lifetime_curves()
    {
        var ps = NewSystem(burst: 4, lifetime: 1f);
        ps.StartSize = 0.4f;
        ps.SizeStartFactor = 1f;
        ps.SizeEndFactor = 0f;
        ps.AlphaStart = 1f;
        ps.AlphaEnd = 0f;
        ps.StartColor = new Color(1, 0.8f, 0.2f, 1f);
        ps.Play();
        _host.Step();
        // With the first frame this makes an age of about 0.52 of a 1 s lifetime, near the middle,
        // where both curves are far from their ends.
        _host.Run(0.5f);

        foreach (var p in ps.Particles)
        {
            float t = p.NormalizedAge;
            Assert.InRange(t, 0.45f, 0.6f);
            // The factor falls in a straight line from 1 to 0, so at an age of 0.5 the size is 0.4
            // × 0.5 = 0.2. Alpha follows the same line, while green stays at its start value.
            Assert.Equal(0.4f * (1 - t), p.Size, 3);
            Assert.Equal(1 - t, p.Color.a, 3);
            Assert.Equal(0.8f, p.Color.g, 3);
        }
    }

    /// <summary>
    /// At 50 a second for a 1 s cycle, one cycle makes 50 particles. None dies within the test, as
    /// the lifetime is 10 s, so two seconds give 50 without looping and 100 with it.
    /// </summary>
    [Theory]
    [InlineData(false, 50, 0)]
    [InlineData(true, 100, 50)]
    public void Rate_emission_runs_for_the_cycle_and_repeats_when_looping(bool looping, int expectedAfterTwoSeconds, int expectedFromSecondCycle)
    {
        var ps = NewSystem(burst: 0, lifetime: 10f);
        ps.Bursts.Clear();
        ps.RateOverTime = 50f;
        ps.Duration = 1f;
        ps.Looping = looping;
        ps.Play();
        _host.Run(1f);
        int first = ps.ParticleCount;
        // Up to two particles may be missing, because the last fractions of a particle can fall
        // just past the end of the run.
        Assert.InRange(first, 48, 50);
        _host.Run(1f);
        Assert.InRange(ps.ParticleCount, expectedAfterTwoSeconds - 2, expectedAfterTwoSeconds);
        Assert.InRange(ps.ParticleCount - first, expectedFromSecondCycle - 2, expectedFromSecondCycle + 1);
        Assert.Equal(looping, ps.IsEmitting);
    }

    [Fact]
    public void Timed_bursts_fire_once_per_cycle()
    {
        var ps = NewSystem(burst: 0, lifetime: 10f);
        ps.Bursts.Clear();
        ps.Bursts.Add(new ParticleBurst(0f, 1));
        ps.Bursts.Add(new ParticleBurst(0.5f, 10));
        ps.Duration = 1f;
        ps.Looping = true;
        ps.Play();
        _host.Step();
        Assert.Equal(1, ps.ParticleCount);
        // About 0.62 s in, the burst at 0.5 s has fired once: 1 + 10 = 11. With a lifetime of 10 s
        // the count is a running total.
        _host.Run(0.6f);
        Assert.Equal(11, ps.ParticleCount);
        _host.Run(1f); // second cycle: 1 at its start, 10 at its middle
        Assert.Equal(22, ps.ParticleCount);
    }

    [Fact]
    public void The_buffer_caps_the_particle_count()
    {
        var ps = NewSystem(burst: 500);
        ps.MaxParticles = 64;
        ps.Play();
        _host.Step();
        // The 436 particles beyond the buffer are dropped without an error.
        Assert.Equal(64, ps.ParticleCount);
    }

    [Fact]
    public void Stop_lets_particles_live_out_and_deactivation_clears_them()
    {
        var ps = NewSystem(burst: 0, lifetime: 0.5f);
        ps.Bursts.Clear();
        ps.RateOverTime = 100;
        ps.Looping = true;
        ps.Play();
        _host.Run(0.3f);
        ps.Stop();
        // Nothing has died yet, since 0.3 s is less than the 0.5 s lifetime. After Stop this count
        // may only fall.
        int stopped = ps.ParticleCount;
        Assert.True(stopped > 0);
        _host.Step();
        Assert.True(ps.ParticleCount <= stopped);
        Assert.True(ps.IsAlive);

        // Unlike Stop, deactivation empties the system and takes it off the active list at once,
        // with no frame in between.
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.DoesNotContain(ps, ParticleRegistry.Of(_host.Runtime).Active);
    }

    [Fact]
    public void Particles_stay_in_world_space_when_the_emitter_moves()
    {
        var ps = NewSystem(burst: 10, lifetime: 5f);
        ps.StartSpeed = 0f;
        ps.Play();
        _host.Step();
        ps.Transform.Position = new Vector3(100, 0, 0);
        _host.Step();
        // Particles that followed the emitter would now be about 100 away from the origin.
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Position.Length() < 1f));
    }
}
