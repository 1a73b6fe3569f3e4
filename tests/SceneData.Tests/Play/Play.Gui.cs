using System.Numerics;
using Engine.Rendering;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>Finding the developer tools' immediate-mode controls, which have no scene object of their own, by the text they draw.</summary>
internal sealed partial class Play
{
    /// <summary>Texts drawn in the last frame by no scene object (the immediate-mode overlay).</summary>
    public static List<string> GuiTexts() =>
        FramePicture.Current.VisibleItems().Where(v => v.Source is null && v.Item.Kind == DrawItemKind.Text && v.Item.Color.A > 0f)
            .Select(v => v.Item.Text ?? string.Empty).ToList();

    /// <summary>The middle of the last overlay control drawn with <paramref name="text"/> (screen pixels from the bottom left).</summary>
    public static Vector2 PointOnGui(string text)
    {
        List<VisibleItem> items = FramePicture.Current.VisibleItems();
        VisibleItem? hit = items.LastOrDefault(v => v.Source is null && v.Item.Kind == DrawItemKind.Text && v.Item.Text == text);
        Assert.True(hit is not null, $"no control drawn with \"{text}\"");
        return new Vector2(hit.Value.ScreenRect.X + (hit.Value.ScreenRect.Width / 2f), hit.Value.ScreenRect.Y + (hit.Value.ScreenRect.Height / 2f));
    }

    public void TapGui(string text)
    {
        Tap(PointOnGui(text));
        Game.Step(2);
    }
}
