using System.Globalization;

namespace Lumorra.Tools.Sandbox;

/// <summary>
/// The game's synthesised sounds: in the window each clip plays in turn, at the volume the game plays it, with
/// its name on screen; <c>--export DIR</c> writes every clip as a WAV file instead, for listening and measuring.
/// </summary>
public static class SoundSandbox
{
    public static void Build(Scene scene)
    {
        GameClips.RegisterAll(SfxPlayer.Of(Runtime.Current));
        var cam = Make.Entity("Main Camera").SetTag("MainCamera").AddComponent<Camera>();
        cam.BackgroundColor = Color.FromHex("#1E1B3A");
        var canvas = Make.Entity("Canvas").AddComponent<Canvas>();
        var go = Make.Child(canvas.GameObject, "ClipName");
        go.AddRect(new System.Numerics.Vector2(1000, 300));
        var text = go.AddComponent<Text>();
        text.FontSize = 64;
        text.Color = Color.White;
        Make.Entity("Player").AddComponent<ClipCycler>().label = text;
    }

    /// <summary>Writes each clip as <c>name.wav</c> and prints its length, peak and loudness (RMS, dBFS).</summary>
    public static int Export(string folder, TextWriter output)
    {
        var paths = GameClips.ExportWav(folder);
        foreach (var clip in GameClips.All)
        {
            double sum = 0;
            foreach (var s in clip.Samples) sum += s * s;
            double rms = Math.Sqrt(sum / Math.Max(1, clip.Samples.Length));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{clip.Name,-24} {clip.Duration,6:0.000} s  peak {20 * Math.Log10(Math.Max(clip.Peak, 1e-6)),6:0.0} dBFS  rms {20 * Math.Log10(Math.Max(rms, 1e-6)),6:0.0} dBFS"));
        }
        output.WriteLine($"{paths.Count} clips written to {Path.GetFullPath(folder)}");

        // The music loops: their seam (end into start) is measured as it plays, end to start.
        int loops = 0;
        foreach (var loop in GameMusic.All())
        {
            if (loop == null) continue;
            using (var file = File.Create(Path.Combine(folder, loop.Name + ".wav"))) WavFile.Write(file, loop);
            loops++;
            var seam = LoopSeam.Measure(loop.Samples);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{loop.Name,-24} {loop.Duration,6:0.000} s  peak {Db(loop.Peak),6:0.0} dBFS  rms {Db(Rms(loop.Samples)),6:0.0} dBFS  seam jump {seam.Seam:0.00000} (inside: p99.9 {seam.Typical:0.00000}, largest {seam.Largest:0.00000}) {(seam.Clean ? "no click" : "CLICK")}"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{loops} music loops written (made in {GameMusic.SynthesisTime.TotalMilliseconds:0} ms on a worker)"));
        return 0;
    }

    static double Db(double x) => 20 * Math.Log10(Math.Max(x, 1e-6));

    static double Rms(float[] samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s * s;
        return Math.Sqrt(sum / Math.Max(1, samples.Length));
    }

    sealed class ClipCycler : Behaviour
    {
        public Text? label;
        int _next;
        float _wait;

        protected override void Update()
        {
            _wait -= Time.unscaledDeltaTime;
            if (_wait > 0) return;
            var clips = GameClips.All;
            var clip = clips[_next % clips.Count];
            _next++;
            // The catalogue's own volumes: coin_collect_normal plays at 0.3.
            SfxPlayer.Of(Runtime).Play(clip.Name, clip.Name == "coin_collect_normal" ? 0.3f : 1f);
            if (label != null) label.Value = clip.Name;
            _wait = clip.Duration + 0.6f;
        }
    }
}
