using System.Globalization;

namespace Lumorra.Tools.Levels;

/// <summary>
/// Colour arithmetic for the colour-vision check: sRGB to linear and back, the Machado, Oliveira and Fernandes
/// (2009) simulation of the three dichromacies at full severity, CIELAB under D65 and the CIE 1976 colour
/// difference ΔE*ab, and the WCAG relative luminance and contrast ratio.
/// </summary>
public static class ColourScience
{
    public enum Deficiency { protanopia, deuteranopia, tritanopia }

    // Rows of each matrix, applied to linear RGB.
    static readonly float[][] Matrices =
    [
        [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f],
        [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f],
        [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f],
    ];

    public static float Linear(float c) => Color.SrgbToLinear(c);
    public static float Encode(float l) => Color.LinearToSrgb(l);

    public static Vector3 ToLinear(Color c) => new(Linear(c.r), Linear(c.g), Linear(c.b));

    /// <summary>How <paramref name="c"/> looks with the deficiency: simulated in linear RGB, clamped, encoded back to sRGB.</summary>
    public static Color Simulate(Color c, Deficiency d)
    {
        var m = Matrices[(int)d];
        var l = ToLinear(c);
        float r = Math.Clamp(m[0] * l.X + m[1] * l.Y + m[2] * l.Z, 0, 1);
        float g = Math.Clamp(m[3] * l.X + m[4] * l.Y + m[5] * l.Z, 0, 1);
        float b = Math.Clamp(m[6] * l.X + m[7] * l.Y + m[8] * l.Z, 0, 1);
        return new Color(Encode(r), Encode(g), Encode(b), c.a);
    }

    public static float RelativeLuminance(Color c)
    {
        var l = ToLinear(c);
        return 0.2126f * l.X + 0.7152f * l.Y + 0.0722f * l.Z;
    }

    public static float ContrastRatio(Color a, Color b)
    {
        float la = RelativeLuminance(a), lb = RelativeLuminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    public static Vector3 Lab(Color c)
    {
        var l = ToLinear(c);
        // sRGB to XYZ (D65), then to Lab with the D65 white.
        float x = (0.4124564f * l.X + 0.3575761f * l.Y + 0.1804375f * l.Z) / 0.95047f;
        float y = 0.2126729f * l.X + 0.7151522f * l.Y + 0.0721750f * l.Z;
        float z = (0.0193339f * l.X + 0.1191920f * l.Y + 0.9503041f * l.Z) / 1.08883f;
        static float F(float t) => t > 216f / 24389f ? MathF.Cbrt(t) : (24389f / 27f * t + 16f) / 116f;
        float fx = F(x), fy = F(y), fz = F(z);
        return new Vector3(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    /// <summary>CIE 1976 ΔE*ab between two colours.</summary>
    public static float DeltaE(Color a, Color b) => Vector3.Distance(Lab(a), Lab(b));
}

/// <summary>
/// <c>lumorra levels vision</c>: for every shipped track and every colour-vision option, the hazards' colours as
/// the game sets them (enemies, and the obstacles — gates, bars and posts — on their lit and shaded sides) against
/// what lies behind them (the road on its lit and shaded sides, the sky, the skyline), seen with normal vision and
/// through each simulated dichromacy. It reports the smallest ΔE*ab of each pair and fails when, with the option
/// that matches a deficiency, a hazard falls below <see cref="Threshold"/> against any background for that vision.
/// </summary>
public static class VisionCheck
{
    /// <summary>The smallest ΔE*ab a hazard keeps from the road and the sky with its matching option: far above the ~2.3 that is just noticeable, and about what sets apart two clearly different colour names.</summary>
    public const float Threshold = 20f;
    // The lit shader's range for a surface facing the light and one turned away (what the obstacles and road show).
    static readonly float[] Lighting = [1.0f, 0.6f];

    public sealed record Row(string Option, string Vision, float Enemy, string EnemyWorst, float Obstacle, string ObstacleWorst, float EnemyToObstacle, bool Checked, bool Passed);

    public static int Run(TextWriter output)
    {
        var rows = Measure();
        output.WriteLine($"Colour-vision check over {LevelCount} shipped tracks: smallest CIE 1976 ΔE*ab between each hazard kind and the road (lit and shaded), the sky and the skyline;");
        output.WriteLine($"threshold {Threshold:0} for the option matching the vision (a row marked *). WCAG contrast ratios are beside for reading, not checked.");
        output.WriteLine($"{"option",-8} {"vision",-13} {"enemy",6}  {"(worst against)",-22} {"obstacle",8}  {"(worst against)",-22} {"enemy/obstacle",14}");
        bool ok = true;
        foreach (var r in rows)
        {
            string mark = r.Checked ? (r.Passed ? "* pass" : "* FAIL") : "";
            output.WriteLine($"{r.Option,-8} {r.Vision,-13} {r.Enemy,6:0.0}  {r.EnemyWorst,-22} {r.Obstacle,8:0.0}  {r.ObstacleWorst,-22} {r.EnemyToObstacle,14:0.0}  {mark}");
            if (r.Checked && !r.Passed) ok = false;
        }
        output.WriteLine(ok ? "every matching option keeps every hazard apart from the road and the sky." : "a matching option lets a hazard blend into what is behind it.");
        return ok ? 0 : 1;
    }

    static int LevelCount => LevelLibrary.Shipped.Definitions.Count;

    /// <summary>One row per option and vision (normal vision and each simulated deficiency).</summary>
    public static List<Row> Measure()
    {
        var theme = GameTheme.Create();
        var track = ThemeMaterials.Create();
        var backgrounds = new List<(string Name, Color Colour)>();
        foreach (float k in Lighting) backgrounds.Add((k == 1f ? "road (lit)" : "road (shaded)", Lit(track.trackMat.Color, k, default)));
        backgrounds.Add(("sky", PlayerRig.SkyColour));
        backgrounds.Add(("skyline", track.backgroundMat.Color));

        var rows = new List<Row>();
        foreach (var option in Enum.GetValues<ColorVision>())
        {
            var colours = HazardColours(theme, option);
            foreach (var vision in new ColourScience.Deficiency?[] { null, ColourScience.Deficiency.protanopia, ColourScience.Deficiency.deuteranopia, ColourScience.Deficiency.tritanopia })
            {
                Color See(Color c) => vision is { } d ? ColourScience.Simulate(c, d) : c;
                float enemy = float.MaxValue, obstacle = float.MaxValue, apart = float.MaxValue;
                string enemyWorst = "", obstacleWorst = "";
                foreach (var (e, o) in colours)
                {
                    foreach (var (name, bg) in backgrounds)
                    {
                        float de = ColourScience.DeltaE(See(e), See(bg));
                        if (de < enemy) (enemy, enemyWorst) = (de, $"{name} {ColourScience.ContrastRatio(See(e), See(bg)):0.0}:1");
                        foreach (var lit in o)
                        {
                            float dobs = ColourScience.DeltaE(See(lit), See(bg));
                            if (dobs < obstacle) (obstacle, obstacleWorst) = (dobs, $"{name} {ColourScience.ContrastRatio(See(lit), See(bg)):0.0}:1");
                        }
                    }
                    foreach (var lit in o) apart = MathF.Min(apart, ColourScience.DeltaE(See(e), See(lit)));
                }
                bool check = vision switch
                {
                    ColourScience.Deficiency.protanopia => option == ColorVision.protan,
                    ColourScience.Deficiency.deuteranopia => option == ColorVision.deutan,
                    ColourScience.Deficiency.tritanopia => option == ColorVision.tritan,
                    _ => false,
                };
                bool passed = enemy >= Threshold && obstacle >= Threshold;
                rows.Add(new Row(option.ToString(), vision?.ToString() ?? "normal", enemy, enemyWorst, obstacle, obstacleWorst, apart, check, passed));
            }
        }
        return rows;
    }

    /// <summary>
    /// The enemy colour and the obstacle's lit and shaded colours each shipped track gets under an option, by the
    /// same rules as the level's set-up (<see cref="GameplayManager.GraphicsColorSetterFunc"/>).
    /// </summary>
    static List<(Color Enemy, Color[] Obstacle)> HazardColours(GameTheme theme, ColorVision option)
    {
        var list = new List<(Color, Color[])>();
        var spikes = theme.spikesRedVarientGradient.ColorKeys;
        var outer = theme.outerColorGradient1.ColorKeys.Concat(theme.outerColorGradient2.ColorKeys).Select(k => k.Color).ToArray();
        var inner = theme.innerColorGradient1.ColorKeys.Concat(theme.innerColorGradient2.ColorKeys).Select(k => k.Color).ToArray();
        for (int n = 1; n <= LevelCount; n++)
        {
            Color enemy, body, glow;
            if (HazardPalette.For(option) is { } set) (enemy, body, glow) = (set.Enemy, set.ObstacleBody, set.ObstacleGlow);
            else
            {
                enemy = spikes[GameplayManager.CyclePosition(n, spikes.Length)].Color;
                body = inner[GameplayManager.currentInnerColor];
                glow = outer[GameplayManager.CyclePosition(n, outer.Length)];
            }
            list.Add((enemy, Lighting.Select(k => Lit(body, k, glow)).ToArray()));
        }
        return list;
    }

    /// <summary>A surface's colour under the light: its colour by the light's share, plus its glow, clamped.</summary>
    static Color Lit(Color c, float k, Color glow) =>
        new(MathF.Min(1, c.r * k + glow.r), MathF.Min(1, c.g * k + glow.g), MathF.Min(1, c.b * k + glow.b));

    public static string Format(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
