using System.Globalization;
using System.Text.Json;

namespace Lumorra.Game.Content.Skins;

using Texts = Lumorra.Game.Content.Texts.Texts;

/// <summary>How a skin's particles leave the ring: a trail left behind on the track, or sparkles twinkling around it.</summary>
public enum SkinParticleStyle { Trail, Sparkle }

/// <summary>A skin's particles: colours drawn at random per particle, particles per second, size and lifetime.</summary>
public sealed record SkinParticles(SkinParticleStyle Style, IReadOnlyList<Color> Colors, float Rate, float Size, float Lifetime);

/// <summary>
/// One look of the player ring. <see cref="Material"/> is shared by both rings (its pattern runs about each
/// ring's own hole axis); null means the level's own ring colour (the free skin).
/// </summary>
public sealed record SkinLook(string Name, Material? Material, SkinParticles? Particles);

/// <summary>Thrown when the skins file is broken; the message lists every problem as "file: json-path: what is wrong".</summary>
public sealed class SkinContentException(IReadOnlyList<string> problems)
    : Exception("The skins file is broken:" + Environment.NewLine + string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}

/// <summary>The ring's looks, read from the skins file once per process (content, not code).</summary>
public static class SkinLibrary
{
    static IReadOnlyList<SkinLook>? s_shipped;
    static readonly object s_lock = new();

    public static string ShippedFile => Path.Combine(AppContext.BaseDirectory, "content", "skins", "skins.json");

    /// <summary>The shipped looks in skin-number order; throws <see cref="SkinContentException"/> on broken content.</summary>
    public static IReadOnlyList<SkinLook> Shipped
    {
        get { lock (s_lock) return s_shipped ??= Load(ShippedName, File.ReadAllText(ShippedFile)); }
    }

    /// <summary>How problems name the shipped file, as the level report names the shipped levels.</summary>
    const string ShippedName = "content/skins/skins.json";

    /// <summary>Every problem of a skins file as "file: json-path: what is wrong" (none when it is sound); a file that cannot be read is one problem, not a crash.</summary>
    public static IReadOnlyList<string> Check(string file)
    {
        string name = file == ShippedFile ? ShippedName : file;
        string json;
        try { json = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new[] { $"{name}: $: cannot read the file: {e.Message}" }; }
        try { Load(name, json); return Array.Empty<string>(); }
        catch (SkinContentException e) { return e.Problems; }
    }

    /// <summary>The id of a look's shown name in the texts: "skin." and its name in lower case, spaces as hyphens ("skin.rose-gold").</summary>
    public static string TextId(SkinLook look) => "skin." + look.Name.ToLowerInvariant().Replace(' ', '-');

    /// <summary>The look's name as the panels show it, in the language in use; a look without a text shows its own name in capitals.</summary>
    public static string DisplayName(SkinLook look)
    {
        string id = TextId(look);
        return Texts.EnglishCatalogue.Has(id) ? Texts.Get(id) : look.Name.ToUpperInvariant();
    }

    /// <summary>The look of a skin number; numbers outside the table wear the free skin.</summary>
    public static SkinLook Look(int skin)
    {
        var all = Shipped;
        return (uint)skin < (uint)all.Count ? all[skin] : all[0];
    }

    /// <summary>Reads a skins file's text; <paramref name="file"/> names it in the problems.</summary>
    public static IReadOnlyList<SkinLook> Load(string file, string json)
    {
        var problems = new List<string>();
        var looks = new List<SkinLook>();
        string name = file;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new SkinContentException(new[] { $"{name}: $: not valid JSON: {e.Message}" }); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("skins", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new SkinContentException(new[] { $"{name}: $.skins: expected an array of skins" });
            int i = 0;
            foreach (var skin in list.EnumerateArray())
            {
                var reader = new Reader(name, $"$.skins[{i}]", problems);
                looks.Add(reader.Look(skin, i));
                i++;
            }
            if (looks.Count == 0) problems.Add($"{name}: $.skins: there must be at least one skin (skin 0 is free)");
        }
        if (problems.Count > 0) throw new SkinContentException(problems);
        return looks;
    }

    readonly struct Reader(string file, string path, List<string> problems)
    {
        void Problem(string at, string what) => problems.Add($"{file}: {path}{at}: {what}");

        public SkinLook Look(JsonElement e, int index)
        {
            if (e.ValueKind != JsonValueKind.Object) { Problem("", "expected an object"); return new SkinLook("?", null, null); }
            string skinName = String(e, "name") ?? $"Skin {index}";
            var particles = e.TryGetProperty("particles", out var p) ? Particles(p) : null;
            if (e.TryGetProperty("levelColor", out var lc) && lc.ValueKind == JsonValueKind.True) return new SkinLook(skinName, null, particles);

            var colour = Colour(e, "color", required: true) ?? Color.White;
            var m = new Material("skin" + index.ToString(CultureInfo.InvariantCulture) + "Mat", colour);
            if (Colour(e, "glow", required: false) is Color glow) m.SetColor(Material.EmissionColor, glow);
            m.Metallic = Number(e, "metallic", 0f, 0f, 1f);
            var pattern = String(e, "pattern");
            if (pattern != null)
            {
                m.Pattern = pattern switch
                {
                    "stripes" => SurfacePattern.Stripes,
                    "inner-outer" => SurfacePattern.InnerOuter,
                    _ => SurfacePattern.None,
                };
                if (m.Pattern == SurfacePattern.None) Problem(".pattern", $"unknown pattern \"{pattern}\" (use stripes or inner-outer)");
                m.SetColor(Material.PatternColor, Colour(e, "patternColor", required: true) ?? Color.Black);
                m.PatternCount = (int)Number(e, "patternCount", 1f, 1f, 32f);
            }
            return new SkinLook(skinName, m, particles);
        }

        SkinParticles? Particles(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Object) { Problem(".particles", "expected an object"); return null; }
            var style = String(e, "style") switch
            {
                "trail" => SkinParticleStyle.Trail,
                "sparkle" => SkinParticleStyle.Sparkle,
                var s => Bad(s),
            };
            var colours = new List<Color>();
            if (e.TryGetProperty("colors", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                int k = 0;
                foreach (var c in list.EnumerateArray())
                {
                    if (c.ValueKind == JsonValueKind.String && TryColour(c.GetString()!, out var col)) colours.Add(col);
                    else Problem($".particles.colors[{k}]", "not a colour (use #RRGGBB)");
                    k++;
                }
            }
            if (colours.Count == 0) Problem(".particles.colors", "needs at least one colour");
            return new SkinParticles(style, colours, Number(e, "rate", 30f, 1f, 200f), Number(e, "size", 0.15f, 0.02f, 1f), Number(e, "lifetime", 0.6f, 0.05f, 5f));
        }

        SkinParticleStyle Bad(string? s)
        {
            Problem(".particles.style", $"unknown style \"{s}\" (use trail or sparkle)");
            return SkinParticleStyle.Trail;
        }

        string? String(JsonElement e, string key)
        {
            if (!e.TryGetProperty(key, out var v)) return null;
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            Problem("." + key, "expected text");
            return null;
        }

        float Number(JsonElement e, string key, float fallback, float min, float max)
        {
            if (!e.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f) || f < min || f > max)
            {
                Problem("." + key, $"expected a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
                return fallback;
            }
            return f;
        }

        Color? Colour(JsonElement e, string key, bool required)
        {
            if (!e.TryGetProperty(key, out var v))
            {
                if (required) Problem("." + key, "missing colour");
                return null;
            }
            if (v.ValueKind == JsonValueKind.String && TryColour(v.GetString()!, out var c)) return c;
            Problem("." + key, "not a colour (use #RRGGBB)");
            return null;
        }

        static bool TryColour(string hex, out Color c)
        {
            try { c = Color.FromHex(hex); return true; }
            catch (FormatException) { c = default; return false; }
        }
    }
}
