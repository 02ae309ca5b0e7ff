/*
 * Runs the consent region check over HTTP against a LocalHttpServer whose body and status each
 * test chooses. BuildWithServer points the settings at that server, GDPRToggle starts the check,
 * and FramesUntil gives the real network time to answer. A usable answer is stored and decides
 * whether the popup shows; a bad one leaves both the stored value and the popup as they were, with
 * a warning as the sign that the check has ended.
 */
using System.Text;
using Bellmoor.Engine;
using Bellmoor.Tests.Services;

namespace Bellmoor.Tests.Settings;

/// <summary>The consent question and the region check against a real local server.</summary>
public sealed class ConsentTests : SettingsTest
{
    private readonly LocalHttpServer server = new();

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    private void BuildWithServer()
    {
        // Reachability and the region address are both in place before the scene is built, so the
        // controller never sees the check half configured.
        Application.internetReachability = () => true;
        var settings = QuickSettings();
        settings.consentRegionUrl = server.Url;
        Build(settings: settings);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_answer_is_stored_and_the_question_shows_only_in_the_eea(bool inEea, int stored)
    {
        BuildWithServer();
        // The answer has to be set before GDPRToggle, which sends the request.
        server.Body = Encoding.UTF8.GetBytes("{\"is_request_in_eea_or_unknown\": " + (inEea ? "true" : "false") + "}");
        Parts.Controller.GDPRToggle();
        FramesUntil(() => SettingsController.downloadedEEALocation, "the region answer");
        // The fallback of -1 tells "nothing stored yet" apart from a stored 0, which is the
        // expected value outside the EEA.
        FramesUntil(() => Parts.Controller.gdprPopup!.activeSelf == inEea && Serialization.GetInt(Serialization.KeyInEea, -1) == stored, "the popup");
        // The popup is checked again after more than a second, so one that opens or closes late is
        // caught too.
        RunFor(1.2);
        Assert.Equal(inEea, Parts.Controller.gdprPopup!.activeSelf);
        if (inEea)
        {
            Parts.Controller.GDPRConsent(false);
            Assert.Equal(1, Serialization.GetInt(Serialization.KeyGdprPopupShown, 0));
            // Refusing is stored as 0. With -1 as the fallback, a missing answer cannot pass for a
            // refusal.
            Assert.Equal(0, Serialization.GetInt(Serialization.KeyGdprConsent, -1));
            Assert.False(Parts.Controller.gdprPopup.activeSelf);
        }
    }

    /// <summary>
    /// The cases fail at different stages: text that is not JSON, JSON that is not an object, a
    /// member that is a string instead of a boolean, and a perfectly good body under status 500.
    /// </summary>
    [Theory]
    [InlineData("<html>not json</html>", 200)]
    [InlineData("[false]", 200)]
    [InlineData("{\"is_request_in_eea_or_unknown\": \"no\"}", 200)]
    [InlineData("{\"is_request_in_eea_or_unknown\": false}", 500)]
    public void A_bad_answer_is_a_failed_check_that_changes_nothing(string body, int status)
    {
        BuildWithServer();
        server.Body = Encoding.UTF8.GetBytes(body);
        server.Status = status;
        Parts.Controller.GDPRToggle();
        FramesUntil(() => Warnings.Any(w => w.Contains("consent region check failed")), "the failed check");
        Assert.False(SettingsController.downloadedEEALocation);
        Assert.Equal(-1, Serialization.GetInt(Serialization.KeyInEea, -1));
        Assert.False(Parts.Controller.gdprPopup!.activeSelf);
    }

    [Fact]
    public void An_oversized_answer_changes_nothing()
    {
        BuildWithServer();
        // This JSON is complete and holds a proper boolean, so its length of over 70,000 bytes is
        // what makes the check fail.
        server.Body = Encoding.UTF8.GetBytes("{\"is_request_in_eea_or_unknown\": false, \"pad\": \"" + new string('x', 70_000) + "\"}");
        Parts.Controller.GDPRToggle();
        FramesUntil(() => Warnings.Any(w => w.Contains("consent region check failed")), "the failed check");
        Assert.Equal(-1, Serialization.GetInt(Serialization.KeyInEea, -1));
    }

    [Fact]
    public void Without_a_network_no_check_starts_and_the_question_waits()
    {
        Application.internetReachability = () => false;
        var settings = QuickSettings();
        settings.consentRegionUrl = server.Url;
        Build(settings: settings);
        Parts.Controller.GDPRToggle();
        RunFor(3.5);
        // The count separates a check that never started from one that started and failed, since
        // the popup stays hidden in both cases.
        Assert.Equal(0, Parts.Controller.RegionChecksStarted);
        Assert.False(Parts.Controller.gdprPopup!.activeSelf);
    }
}
