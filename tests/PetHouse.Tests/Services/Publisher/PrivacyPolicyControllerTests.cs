/*
 * Checks how PrivacyPolicyController picks the privacy page and which links it lets out of the
 * app. The first test sets the account and the settings and reads the chosen address. The second
 * calls Show with a simulated Android layer and a parental gate that passes at once, then counts
 * the open-address calls the layer recorded.
 */
using Engine.Device;
using Engine.Testing;
using PetHouse.Framework;
using PetHouse.Services.Publisher;
using Platform.Android;
using Xunit;

namespace PetHouse.Tests.Services.Publisher;

/// <summary>Which privacy page opens, and that only an https page or a store link leaves the app.</summary>
public sealed class PrivacyPolicyControllerTests
{
    /// <summary>
    /// A null link stands for missing settings as a whole, not for settings with a null link. Both
    /// that and an empty link fall back to the page of the account.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/policy", AppConfig.ACCOUNT_FIZZ_AND_DOT, "https://example.org/policy")]
    [InlineData("", AppConfig.ACCOUNT_FIZZ_AND_DOT, PrivacyPolicyController.FIZZ_AND_DOT_PRIVACY_URL)]
    [InlineData("", AppConfig.ACCOUNT_QUOXABEE, PrivacyPolicyController.QUOXABEE_PRIVACY_URL)]
    [InlineData(null, AppConfig.ACCOUNT_FIZZ_AND_DOT, PrivacyPolicyController.FIZZ_AND_DOT_PRIVACY_URL)]
    public void TheConfiguredPageWinsOverTheAccountsOwn(string? link, int account, string expected)
    {
        using EngineHarness harness = EngineHarness.Start();
        AppConfig.account = account;
        AppConfig.settings = link is null ? null : new AppConfigSettings { privacy_policy_link = link };
        Assert.Equal(expected, PrivacyPolicyController.GetPrivacyPolicyURL());
    }

    [Theory]
    [InlineData("https://example.org/policy", true)]
    [InlineData(" https://example.org/policy ", true)]
    [InlineData("market://details?id=com.example", true)]
    [InlineData("http://example.org/policy", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///data/data/app/saved_data.json", false)]
    [InlineData("intent://scan#Intent;end", false)]
    [InlineData("policy.html", false)]
    [InlineData("", false)]
    public void OnlyHttpsPagesAndStoreLinksAreOpened(string link, bool opened)
    {
        using EngineHarness harness = EngineHarness.Start(new HarnessOptions { Setup = runtime => AndroidLayer.Install(runtime, new AndroidLayerSettings()) });
        var passed = new List<string>();
        // The gate approves immediately and notes its purpose, so the test can tell a link refused
        // before the gate from one that went through it.
        ParentalGate.Handler = (purpose, onPassed) =>
        {
            passed.Add(purpose);
            onPassed();
        };
        AppConfig.settings = new AppConfigSettings { privacy_policy_link = link };
        DeviceInfo.Profile.NetworkReachability = NetworkReachability.ReachableViaLocalAreaNetwork;

        PrivacyPolicyController.Show();
        harness.Step(2);

        // An empty link is not openable in itself, yet Show still opens a page for it, which is
        // why that row is finished separately below.
        Assert.Equal(opened, PrivacyPolicyController.IsOpenableLink(link));
        if (link.Length == 0)
        {
            // An empty setting falls back to the built-in page.
            Assert.Single(AndroidLayer.Current.CallsOf(QVUtils.ACTION_VOID_OPENURL));
            return;
        }

        Assert.Equal(opened ? 1 : 0, AndroidLayer.Current.CallsOf(QVUtils.ACTION_VOID_OPENURL).Count());
        // A refused link must not even reach the gate, so the list stays empty; an accepted one
        // asks exactly once, with the purpose "link".
        Assert.Equal(opened ? ["link"] : [], passed);
    }
}
