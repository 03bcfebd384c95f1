/*
 * Proves that GameStatics.Reset clears what a played game leaves in static fields, in two ways.
 * The first test plays a scratch game, resets, and compares the static fields of the game and
 * engine assemblies with those of newly loaded copies, apart from the names in KeptContent. The
 * second compares what a started game shows before and after a scratch game, and checks that the
 * old runtime can be collected. StaticsOf and Describe turn fields into text for both, since
 * objects from separately loaded assemblies cannot be compared directly.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Lumorra.Game.Tests.State;

/// <summary>A scratch game followed by the reset leaves nothing behind: the next game starts as in a fresh process.</summary>
public sealed class GameStaticsTests : GameTestBase
{
    // What the reset keeps on purpose: made from the shipped content, the same in every process.
    static readonly HashSet<string> KeptContent = new(StringComparer.Ordinal)
    {
        "LevelLibrary.s_shipped", "LevelLibrary.s_checked", "LevelLibrary.s_onDemand", "LevelLibrary.s_standIns",
        "LevelLoader.s_cache", "CustomTracks.s_checked", "SkinLibrary.s_shipped", "CharacterAnimations.s_shipped",
        "GameTheme.s_shared", "EffectTemplates.s_shared",
        "Texts.s_english", "Texts.s_loaded", "Texts.s_pseudoCatalogue", "Texts.s_pseudoOf", "Texts.<Version>k__BackingField",
        "GameMusic.s_made", "GameMusic.s_took", "SoundsAndSfxHandler.s_requests",
        "GameplayManager.s_streakTexts", "GameplayManager.s_streakLanguage", "GameplayManager.s_bonusText",
        "CounterText.s_plain", "CounterText.s_plus",
        // The engine's memos by type, wait length, base material and colour.
        "BehaviourSteps.s_byType", "Wait.s_seconds", "CoroutineScheduler.s_kinds", "TemplateCopier.s_fields",
        "TemplateCopier.s_listWithCapacity", "TemplatePool+Restorer.s_copiers", "MaterialVariants.s_variants", "MaterialVariants.s_baseOf",
    };

    /// <summary>
    /// A static that is meant to outlive the reset has to be named in KeptContent, as Type.field or
    /// Outer+Inner.field; any other whose description differs makes this fail.
    /// </summary>
    [Fact]
    public void After_a_scratch_game_and_the_reset_every_static_reads_as_in_a_fresh_process()
    {
        PlayScratchGame();
        GameStatics.Reset();

        var fresh = FreshProcessStatics();
        // Keys carry no namespace, so two types can share one. Grouping joins their values with a
        // bar, where a plain ToDictionary would throw on the duplicate; the fresh side is joined
        // the same way so the texts can match.
        var here = StaticsOf(typeof(GameStatics).Assembly).Concat(StaticsOf(typeof(Runtime).Assembly)).GroupBy(p => p.Key).ToDictionary(g => g.Key, g => string.Join(" | ", g.Select(p => p.Value)));
        // Only names found on both sides are compared.
        var differ = fresh.Where(p => !KeptContent.Contains(p.Key) && here.TryGetValue(p.Key, out var v) && v != p.Value)
            .Select(p => $"{p.Key}: fresh {p.Value}, after reset {here[p.Key]}").ToList();
        Assert.True(differ.Count == 0, string.Join(Environment.NewLine, differ));
        // Keeps the list honest: renaming or removing a kept field fails here, so its entry cannot
        // linger and later excuse a new field of the same name.
        var unknown = KeptContent.Where(k => !fresh.ContainsKey(k)).ToList();
        Assert.True(unknown.Count == 0, "kept, but no such static: " + string.Join(", ", unknown));
    }

    [Fact]
    public void The_game_after_a_scratch_game_and_the_reset_starts_as_one_never_played()
    {
        // Earlier tests in this process may have left statics changed, so the baseline needs a
        // reset of its own.
        GameStatics.Reset();
        string before;
        using (var game = FlowGame.Start()) before = ReadBack(game);
        GameStatics.Reset();

        // The game lives in a method that is never inlined, so no local of this frame can keep its
        // runtime alive and spoil the IsAlive check.
        var scratch = PlayScratchGame();
        GameStatics.Reset();
        // Objects with finalizers outlive the first collection; once those have run, the second
        // can free them and whatever they held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(scratch.IsAlive, "the scratch game's runtime is still held by a static");

        using var again = FlowGame.Start();
        Assert.Equal(before, ReadBack(again));
    }

    /// <summary>Plays a short game that changes what a session changes; answers its runtime, weakly held.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference PlayScratchGame()
    {
        // Stored progress and coins make the session differ from a new player's, so leftovers
        // would show in the later comparison.
        var game = FlowGame.Start(stored: s => { s.SetInt(StoredKeys.HighestUnlockedLevel, 4); s.SetInt(StoredKeys.totalCoins, 900); });
        StaticChecks.canCollectAnalyticsData = false;
        StaticChecks.isTestingWithZorvane = true;
        StaticChecks.testingKPINoAds = true;
        CustomTracksPanel.Folder = Path.GetTempPath();
        Assert.True(GameOptions.TrySet(OptionId.colorVision, 1, out _));
        Assert.True(GameOptions.TrySet(OptionId.gameSpeed, 80, out _));
        HazardPalette.Apply(GameOptions.ColorVision);
        Texts.Use("de");
        game.OpenLevel(3);
        game.Play();
        game.Run(4f);
        _ = GameplayManager._instance; _ = PlayerController._instance; _ = LevelProgressHandler._instance; _ = CameraFollow._instance;
        _ = LevelsHandler._instance; _ = SkinsHandler._instance; _ = Share._instance; _ = AdManager._instance; _ = OptionsPage._instance;
        // Left running: the reset shuts it down.
        return new WeakReference(game.Rt);
    }

    /// <summary>What the menu shows: every object's path, whether it is shown, its text; the stored values and the shared fields.</summary>
    static string ReadBack(FlowGame game)
    {
        // An object's line holds its own name, whether it is active in the hierarchy, and its
        // text, which is empty when it has no Text component.
        var lines = new List<string>();
        foreach (var go in game.Rt.AllObjects())
        {
            var text = go.GetComponent<Text>();
            lines.Add($"{go.Name} {go.ActiveInHierarchy} {text?.Value}");
        }
        // Sorted so that the order in which objects are listed cannot make two equal menus differ.
        // This comes before the stored values and statics are added, which keeps the three groups
        // apart.
        lines.Sort(StringComparer.Ordinal);
        lines.AddRange(game.Store.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));
        lines.AddRange(StaticsOf(typeof(GameStatics).Assembly).Where(p => p.Key.StartsWith("StaticChecks.", StringComparison.Ordinal))
            .Select(p => $"{p.Key}={p.Value}"));
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>The game's and the engine's statics as a process that never ran a game has them: read from fresh copies of the assemblies.</summary>
    static Dictionary<string, string> FreshProcessStatics()
    {
        var context = new FreshCopies();
        try
        {
            // Loaded through the context rather than taken from the running process, so these
            // types have their own static fields, untouched by any game played here.
            var game = context.LoadFromAssemblyPath(typeof(GameStatics).Assembly.Location);
            var engine = context.LoadFromAssemblyPath(typeof(Runtime).Assembly.Location);
            // StaticsOf is lazy; ToDictionary reads it to the end before the finally block unloads
            // the context. Only strings leave this method, so the result holds nothing of the
            // copies.
            return StaticsOf(game).Concat(StaticsOf(engine)).GroupBy(p => p.Key).ToDictionary(g => g.Key, g => string.Join(" | ", g.Select(p => p.Value)));
        }
        finally { context.Unload(); }
    }

    sealed class FreshCopies() : AssemblyLoadContext("fresh game", isCollectible: true)
    {
        /// <summary>
        /// Sends the copies' references to other Lumorra assemblies to copies as well; otherwise
        /// the fresh game could bind to the engine already in use. Null leaves the rest, such as
        /// the framework, to the default context, so Describe's tests for framework types work on
        /// values from either side.
        /// </summary>
        protected override Assembly? Load(AssemblyName name) =>
            name.Name is { } n && n.StartsWith("Lumorra.", StringComparison.Ordinal)
                ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, n + ".dll")) : null;
    }

    /// <summary>Every static field that can change (not constants), described by value: numbers, texts and flags as they are, collections by their items or count, other objects by whether they are there.</summary>
    static IEnumerable<KeyValuePair<string, string>> StaticsOf(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            // A static of an open generic type cannot be read without type arguments.
            if (type.ContainsGenericParameters || type.Name.Contains('<')) continue;
            // IsLiteral drops constants, but readonly fields stay, since a readonly collection can
            // still change. The "<>" test lets property backing fields through:
            // "<Version>k__BackingField" does not contain "<>".
            var fields = type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !f.Name.Contains("<>", StringComparison.Ordinal)).ToArray();
            if (fields.Length == 0) continue;
            // Runs the static initializers if they have not run yet, so a type nobody has touched
            // reads the same on both sides. It does not run them again, so it cannot hide a value
            // left by a game.
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            string name = type.IsNested ? type.DeclaringType!.Name + "+" + type.Name : type.Name;
            foreach (var f in fields) yield return new(name + "." + f.Name, Describe(f.GetValue(null)));
        }
    }

    /// <summary>
    /// The order of the arms matters: strings and arrays are also collections, so they come first.
    /// An int array of 1 and 2 gives "[1,2]", a string array of two gives "array of 2". The Count
    /// lookup serves collections such as HashSet that lack the non-generic ICollection. Other
    /// reference objects read as "an object", so a change inside one is not seen.
    /// </summary>
    static string Describe(object? value) => value switch
    {
        null => "null",
        string s => '"' + s + '"',
        Enum e => Convert.ToInt64(e).ToString(),
        IFormattable f when value.GetType().IsPrimitive => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        Array a when a.GetType().GetElementType()!.IsPrimitive || a.GetType().GetElementType()!.IsEnum =>
            "[" + string.Join(",", a.Cast<object>().Select(Describe)) + "]",
        Array a => $"array of {a.Length}",
        ICollection c => $"{c.Count} items",
        _ when value.GetType().GetProperty("Count") is { PropertyType.Name: "Int32" } count => $"{count.GetValue(value)} items",
        Delegate => "a delegate",
        _ when value.GetType().IsValueType && value.GetType().Namespace?.StartsWith("System", StringComparison.Ordinal) != true => value.ToString() ?? "",
        _ => "an object",
    };
}
