/*
 * Runs the drive command inside the test process and reads the language from its JSON replies.
 * Each Drive call is a separate start of the game on the same data directory, so whatever one run
 * saves is there for the next, and the order of the calls within a test matters. LANG plays the
 * desktop's language; it is set for the whole process, which is why Dispose sets the locale again.
 */
using System.Text.Json.Nodes;

namespace Lumorra.Desktop.Tests;

/// <summary>
/// The language through the real session and drive: the desktop's at first start, a --set for one run, and the
/// settings' pick, which outlives a restart and outranks the desktop.
/// </summary>
public sealed class LanguageSessionTests : DesktopTestBase
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lumorra-language-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        NeutralLocale.Set();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        base.Dispose();
    }

    JsonNode Drive(string lang, string[] extra, params string[] commands)
    {
        Environment.SetEnvironmentVariable("LANG", lang);
        var o = CommandLineParser.Parse(["drive", "--data-dir", _dir, "--seed", "3", .. extra], new StringWriter(), new StringWriter(), out _)!;
        var output = new StringWriter();
        // The five frames run before the caller's commands so that the scene is there to click on.
        // The two queries come last, which fixes their replies at the last two places, where the
        // code below reads them.
        var all = commands.Prepend("""{"op":"step","frames":5}""").Append("""{"op":"get","path":"GameplayManager.currentLevelTxt.text"}""").Append("""{"op":"services"}""");
        Assert.Equal(0, Commands.Drive(o, new StringReader(string.Join("\n", all) + "\n"), output));
        var replies = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!).ToArray();
        // A click on a name that fails is caught here, with the reply's JSON as the message,
        // rather than later as a wrong language.
        Assert.All(replies, r => Assert.True(r["ok"]!.GetValue<bool>(), r.ToJsonString()));
        var services = replies[^1]["value"]!;
        // The level text joins the services object so that one node can be returned. It is taken
        // out as a string because a JsonNode that already has a parent cannot be attached to
        // another.
        services["levelText"] = replies[^2]["value"]!.GetValue<string>();
        return services;
    }

    static string Code(JsonNode services) => services["language"]!["code"]!.GetValue<string>();

    [Fact]
    public void The_desktop_language_comes_first_a_set_overrides_it_for_a_run_and_a_pick_survives_a_restart()
    {
        var first = Drive("ja_JP.UTF-8", []);
        Assert.Equal("ja", Code(first));
        Assert.Equal("日本語", first["language"]!["name"]!.GetValue<string>());
        Assert.Equal(0, first["language"]!["missing"]!.GetValue<int>());
        Assert.Equal("ja_JP.UTF-8", first["language"]!["desktop"]![0]!.GetValue<string>());
        Assert.Equal("レベル 1", first["levelText"]!.GetValue<string>());

        Assert.Equal("de", Code(Drive("ja_JP.UTF-8", ["--set", "language=de"])));

        var picked = Drive("ja_JP.UTF-8", [], """{"op":"click","name":"settingOnBtn"}""", """{"op":"click","name":"languageBtn"}""",
            """{"op":"click","name":"language_ru"}""", """{"op":"step","frames":3}""");
        Assert.Equal("ru", Code(picked));
        // The desktop is now French, so ru can come neither from LANG nor from an argument, but
        // from the pick stored by the run before.
        var restarted = Drive("fr_FR.UTF-8", []);
        Assert.Equal("ru", Code(restarted));
        Assert.Equal("Уровень 1", restarted["levelText"]!.GetValue<string>());
    }

    [Fact]
    public void A_desktop_language_the_game_lacks_is_English()
    {
        var services = Drive("sw_KE.UTF-8", []);
        Assert.Equal("en", Code(services));
        Assert.Equal("Level 1", services["levelText"]!.GetValue<string>());
    }
}
