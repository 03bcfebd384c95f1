/*
 * Covers DeviceServices in three ways: its list of services is complete, its recording services
 * report their calls, and two claims on one field are refused. Describe is handed a JsonObject and
 * fills it with the fields the services report, so the tests pass in a reply and inspect it
 * afterwards.
 */
using System.Text.Json.Nodes;

namespace Lumorra.Engine.Tests.Services;

/// <summary>The holder of the current services, and how their reports become drive's <c>services</c> reply.</summary>
public class DeviceServicesTests
{
    [Fact]
    public void Every_service_the_holder_offers_is_in_the_list_the_reply_is_built_from()
    {
        var services = DeviceServices.CreateRecording();
        // Found by reflection, so a new property typed as an engine interface is covered without
        // editing this test.
        var offered = typeof(DeviceServices).GetProperties()
            .Where(p => p.PropertyType.IsInterface && p.PropertyType.Assembly == typeof(DeviceServices).Assembly)
            .Select(p => p.GetValue(services))
            .ToList();
        // Assert.All passes on an empty list, so an empty search must fail here.
        Assert.NotEmpty(offered);
        var listed = services.All.ToList();
        Assert.All(offered, s => Assert.Contains(s, listed));
    }

    [Fact]
    public void The_recording_forms_report_what_they_were_asked_in_order()
    {
        var services = DeviceServices.CreateRecording();
        services.Vibration.Vibrate();
        services.Vibration.Vibrate(35);
        services.Analytics.ProgressionEvent(ProgressionStatus.Fail, "Level", "7");

        var reply = new JsonObject();
        services.Describe(reply);

        // The call without a duration is kept as "standard", the one with 35 as a number, in call
        // order.
        Assert.Equal("""["standard",35]""", reply["vibration"]!.ToJsonString());
        Assert.Equal("""[{"status":"fail","progression01":"Level","progression02":"7"}]""", reply["analytics"]!.ToJsonString());
    }

    /// <summary>
    /// Reports the field "vibration", which the reply in the test below already holds.
    /// </summary>
    sealed class ClaimsVibration : IVibration, IReportsToDrive
    {
        public void Vibrate() { }
        public void Vibrate(long milliseconds) { }
        public IEnumerable<(string Field, JsonNode? Value)> Describe() => [("vibration", "mine")];
    }

    [Fact]
    public void A_field_given_twice_is_a_fault_naming_the_service_and_the_field()
    {
        var services = new DeviceServices { Settings = new MemorySettingsStore(), SystemInfo = new FixedSystemInfo(), Vibration = new ClaimsVibration() };
        var reply = new JsonObject { ["vibration"] = "the game's" };

        var e = Assert.Throws<InvalidOperationException>(() => services.Describe(reply));

        Assert.Contains(nameof(ClaimsVibration), e.Message);
        Assert.Contains("\"vibration\"", e.Message);
        // The clash must leave the value that was there first untouched.
        Assert.Equal("the game's", reply["vibration"]!.GetValue<string>());
    }
}
