using System.Numerics;
using Engine.Core;
using Engine.UI;
using PetHouse.CommonUI.Dialogs;
using PetHouse.Services.Publisher;
using Xunit;

namespace Host.Tests;

/// <summary>A new install shows the privacy policy's parental gate over the title menu; a parent closes it with a click.</summary>
internal static class FirstLaunchPrivacy
{
    public static async Task CloseFirstLaunchPrivacyAsync(this HostRun run, Browser browser)
    {
        Assert.True(await run.WaitOnEngine(() => PrivacyPolicyController.FirstLaunchHandled, TimeSpan.FromSeconds(20)), "the first launch's privacy step never came");
        Assert.True(await run.WaitOnEngine(() => OpenGate() is not null, TimeSpan.FromSeconds(5)), "the first launch showed no privacy gate");

        // The gate pops in before its close button stays put.
        await browser.Page.WaitForTimeoutAsync(800);
        Vector2 close = await run.OnEngine(() => Centre(OpenGate()!.closeBtn!.RectTransform!));
        await browser.ClickScreen(close);
        Assert.True(await run.WaitOnEngine(() => OpenGate() is null, TimeSpan.FromSeconds(5)), "the privacy gate did not close");
    }

    /// <summary>The parental gate on screen, or null.</summary>
    internal static ParentControlScript? OpenGate() =>
        SceneObject.FindObjectOfType<ParentControlScript>() is { } gate && gate.SceneObject.ActiveInHierarchy && !gate.IsDestroyed ? gate : null;

    /// <summary>The centre of a UI rectangle, in screen pixels.</summary>
    internal static Vector2 Centre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }
}
