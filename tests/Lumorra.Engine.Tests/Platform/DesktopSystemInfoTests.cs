using System.Reflection;

namespace Lumorra.Engine.Tests.Platform;

public sealed class DesktopSystemInfoTests : IDisposable
{
    readonly TempFolder _temp = new();
    public void Dispose() => _temp.Dispose();

    DesktopSystemInfo Make(string? graphicsOverride = null, string? productName = null)
    {
        string path = _temp.File("product_name");
        if (productName != null) File.WriteAllText(path, productName);
        return new DesktopSystemInfo(graphicsOverride, path, typeof(DesktopSystemInfoTests).Assembly, _ => null);
    }

    [Fact]
    public void The_graphics_version_is_the_reported_one_unless_overridden()
    {
        var info = Make();
        Assert.Equal(DesktopSystemInfo.NoGraphicsDevice, info.GraphicsDeviceVersion);
        info.ReportGraphicsDevice("3.3 (Core Profile) Mesa 24.2.8\n");
        Assert.Equal("3.3 (Core Profile) Mesa 24.2.8", info.GraphicsDeviceVersion);
        info.ReportGraphicsDevice("  ");
        Assert.Equal("3.3 (Core Profile) Mesa 24.2.8", info.GraphicsDeviceVersion);

        var overridden = Make(graphicsOverride: "OpenGL ES 2.0 test");
        overridden.ReportGraphicsDevice("3.3 (Core Profile) Mesa 24.2.8");
        Assert.Equal("OpenGL ES 2.0 test", overridden.GraphicsDeviceVersion);
    }

    [Theory]
    [InlineData("", "", "", "", "")]
    [InlineData("fr_CA:de", "C.UTF-8", "ja_JP", "ru_RU", "fr_CA de C.UTF-8")]
    [InlineData("", "", "pl_PL.UTF-8", "ru_RU", "pl_PL.UTF-8")]
    [InlineData("", "", "", "pt_BR.UTF-8", "pt_BR.UTF-8")]
    [InlineData(" : ", " ", "", "de_DE@euro", "de_DE@euro")]
    public void The_desktop_languages_are_LANGUAGE_then_the_first_locale_set(string language, string all, string messages, string lang, string expected)
    {
        var env = new Dictionary<string, string> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        var info = new DesktopSystemInfo(null, _temp.File("product_name"), null, name => env.GetValueOrDefault(name));
        Assert.Equal(expected, string.Join(' ', info.PreferredLanguages));
    }

    [Theory]
    [InlineData("ThinkPad X1 Carbon\n", "ThinkPad X1 Carbon")]
    [InlineData("\n", null)]
    [InlineData(null, null)]
    public void The_device_model_is_the_product_name_when_there_is_one(string? productName, string? expected)
    {
        Assert.Equal(expected ?? Environment.MachineName, Make(productName: productName).DeviceModel);
    }

    [Theory]
    [InlineData("1.4.2+3f2a9c0d1e", "1.4.2")]
    [InlineData("1.4.2-beta.1+sha.3f2a", "1.4.2-beta.1")]
    [InlineData("1.4.2", "1.4.2")]
    [InlineData("+3f2a", "0.0.0")]
    public void The_app_version_drops_the_commit_suffix(string informational, string expected)
    {
        Assert.Equal(expected, DesktopSystemInfo.TrimBuildSuffix(informational));
    }

    [Fact]
    public void The_app_version_comes_from_the_assembly_and_the_os_from_the_runtime()
    {
        var info = Make();
        string? raw = typeof(DesktopSystemInfoTests).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        Assert.NotNull(raw);
        Assert.Equal(raw.Split('+')[0], info.AppVersion);
        Assert.DoesNotContain('+', info.AppVersion);
        Assert.Equal(System.Runtime.InteropServices.RuntimeInformation.OSDescription, info.OperatingSystem);
    }
}
