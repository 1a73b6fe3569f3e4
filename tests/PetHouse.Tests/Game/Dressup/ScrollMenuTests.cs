/*
 * Exercises the scrolling side menu on a hand-built object tree. Build makes a canvas, four
 * candidate layers and their bars, then calls init with a layout and a side, which decide the
 * layer the menu uses. The tests advance harness time and compare the layer's position, the menu's
 * active state and the button image with what show, hide and the close button should leave. The
 * harness belongs to the test instance, and xUnit makes a new instance for each test case, so time
 * and played demonstrations start afresh.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Testing;
using Engine.UI;
using PetHouse.Game.Dressup;
using Xunit;

namespace PetHouse.Tests.Game.Dressup;

/// <summary>
/// The side menu's slides, its close button and its scroll demonstrations, on a small menu
/// template whose items bar is 400 units wide (its bars' lists are left out: the scene tests scroll them).
/// </summary>
public sealed class ScrollMenuTests : IDisposable
{
    private const float BarWidth = 400f;
    private static readonly string[] ButtonImages = ["close02", "down", "up", "open"];

    private readonly EngineHarness game = EngineHarness.Start();

    public ScrollMenuTests()
    {
        foreach (string name in ButtonImages)
        {
            // Registers a small texture under each button image's resource path, so the menu can
            // load the image by name; the texture keeps that name, which the tests read back
            // through CloseImageName.
            PackedResources.Register(ScrollBaseLayer.UiFolder + "/" + name, () => new Texture2D(8, 8, name));
        }
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Offsets are measured from the shown place, so left rows are negative. Parked and wholly
    /// hidden offsets mirror between the sides, but partly hidden ones do not: in layout 2 it is
    /// 387.816 to the right and 457.424 to the left. The up direction expects the same numbers as
    /// the right.
    /// </summary>
    public static TheoryData<int, eDirection, float, float, float> Slides => new()
    {
        // layout, side, parked, partly hidden, wholly hidden (x from the shown place)
        { 2, eDirection.eDirectionRight, 585.2f, 387.816f, 847.5f },
        { 2, eDirection.eDirectionLeft, -585.2f, -457.424f, -847.5f },
        { 1, eDirection.eDirectionLeft, -510.4f, -346.368f, -720f },
        { 1, eDirection.eDirectionRight, 510.4f, 244.992f, 720f },
        { 2, eDirection.eDirectionUp, 585.2f, 387.816f, 847.5f },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void TheMenuWaitsParkedAndHidesPartlyOrWhollyBySideAndLayout(int layout, eDirection side, float parked, float partly, float wholly)
    {
        ScrollBaseLayer menu = Build(layout, side, back: true);
        // A frame has to pass after init before the layer's place and scale are read.
        game.Step();
        Transform layer = menu.m_uiLayer!.Transform;
        Vector3 shown = menu.ShownPosition;
        Assert.Equal(30f, shown.Y, 3);
        Assert.Equal(0.88f, layer.LocalScale.X, 3);
        Assert.Equal(parked, layer.LocalPosition.X - shown.X, 2);

        // Without a slide the layer jumps at once, which is why no time is stepped before the
        // check. Hiding partly leaves the menu object active, as its button must still be
        // reachable.
        menu.hide(false, false, 0f, false);
        Assert.Equal(partly, layer.LocalPosition.X - shown.X, 2);
        Assert.True(menu.SceneObject.ActiveSelf);

        Assert.Equal(0f, menu.show(false, 0f, false));
        Assert.Equal(shown, layer.LocalPosition);

        menu.hide(true, true, 0f, false);
        // The slide needs 0.6 seconds, so 0.7 lets it finish; only a wholly hidden menu is
        // switched off at its end.
        game.StepSeconds(0.7f);
        Assert.Equal(wholly, layer.LocalPosition.X - shown.X, 2);
        Assert.False(menu.SceneObject.ActiveSelf);

        // Without its slide a show puts the layer back but leaves a switched-off menu off; with it, the menu comes on.
        Assert.Equal(0f, menu.show(false, 0f, false));
        Assert.False(menu.SceneObject.ActiveSelf);
        // The returned time is the wait plus the slide, 0.5 + 0.6 = 1.1 seconds, so the 1.2
        // seconds stepped next cover both.
        Assert.Equal(1.1f, menu.show(true, 0.5f, false), 3);
        game.StepSeconds(1.2f);
        Assert.True(menu.SceneObject.ActiveSelf);
        Assert.Equal(shown.X, layer.LocalPosition.X, 2);
    }

    [Fact]
    public void TheBackButtonAlternatesBetweenShownAndPartlyHiddenAndIgnoresQuickTaps()
    {
        ScrollBaseLayer menu = Build(2, eDirection.eDirectionRight, back: true);
        int raised = 0;
        menu.m_clickBackCallback = () => raised++;
        game.Step();
        // Calling updataCloseBtn in Build makes the back button the shrink button and switches the
        // plain close button off.
        Assert.Same(menu.m_back, menu.m_shrinkBtn);
        Assert.False(Child(menu, ScrollBaseLayer.CloseButtonName).ActiveSelf);
        menu.show(true, 0f, false);
        game.StepSeconds(0.7f);
        Assert.Equal("down", menu.CloseImageName);
        Transform layer = menu.m_uiLayer!.Transform;

        menu.onClickCloseBtn(menu.m_shrinkBtn!, null);
        // The second tap falls in the same frame, while the first slide is still running. Had it
        // counted, the callback would have been raised twice and the menu would be on its way
        // back.
        menu.onClickCloseBtn(menu.m_shrinkBtn!, null);
        game.StepSeconds(0.7f);
        Assert.Equal("open", menu.CloseImageName);
        // HiddenPosition takes whether the menu is wholly hidden; false gives the partly hidden
        // place.
        Assert.Equal(menu.HiddenPosition(false), layer.LocalPosition);
        Assert.Equal(1, raised);

        menu.onClickCloseBtn(menu.m_shrinkBtn!, null);
        game.StepSeconds(0.7f);
        Assert.Equal("down", menu.CloseImageName);
        Assert.Equal(menu.ShownPosition, layer.LocalPosition);
        Assert.True(menu.SceneObject.ActiveSelf);
        Assert.Equal(2, raised);
    }

    [Theory]
    [InlineData(eDirection.eDirectionRight)]
    [InlineData(eDirection.eDirectionLeft)]
    public void WithoutTheBackButtonTheCloseButtonHidesTheMenuWholly(eDirection side)
    {
        ScrollBaseLayer menu = Build(2, side, back: false);
        game.Step();
        // Build skipped updataCloseBtn, so the shrink button stays the layer's own close button,
        // and a tap on it hides wholly and switches the menu off.
        Assert.Same(Child(menu, ScrollBaseLayer.CloseButtonName), menu.m_shrinkBtn);
        menu.show(true, 0f, false);
        game.StepSeconds(0.7f);
        menu.onClickCloseBtn(menu.m_shrinkBtn!, null);
        game.StepSeconds(0.7f);
        Assert.False(menu.SceneObject.ActiveSelf);
        Assert.Equal(menu.HiddenPosition(true), menu.m_uiLayer!.Transform.LocalPosition);
    }

    [Fact]
    public void TheCategoryBarsDemonstrationPlaysOnceARunAndItsKeyLastsAcrossMenus()
    {
        ScrollBaseLayer menu = Build(2, eDirection.eDirectionRight, back: true);
        game.Step();
        Scrollbar bar = menu.CategoryScrollbar!;
        // Starts the bar off zero, so the next check shows that the call itself puts it back to 0
        // before the wait begins.
        bar.Value = 0.5f;
        // The result is the 0.6 second wait, 0.5 for the move out and 0.5 for the move back, 1.6
        // in all. After 0.5 seconds the bar is still waiting at 0; after 1.2 the move out has
        // ended at 1.
        Assert.Equal(1.6f, menu.playCategoryScrollBarDemoAction(0.6f, "P001_Wumbi", 1f), 3);
        Assert.Equal(0f, bar.Value);
        game.StepSeconds(0.5f);
        Assert.Equal(0f, bar.Value);
        game.StepSeconds(0.7f);
        Assert.Equal(1f, bar.Value, 3);

        // A second menu of the same run: the bar is put at its end at once.
        EngineObject.DestroyImmediate(menu.SceneObject.Parent!);
        ScrollBaseLayer again = Build(2, eDirection.eDirectionRight, back: true);
        game.Step();
        Scrollbar second = again.CategoryScrollbar!;
        second.Value = 0.3f;
        // A key that has already played gives back the wait alone, with no movement added.
        Assert.Equal(0.6f, again.playCategoryScrollBarDemoAction(0.6f, "P001_Wumbi", 1f), 3);
        Assert.Equal(1f, second.Value);
        Assert.False(ScrollBaseLayer.isPlayScroll("P001_Wumbi"));

        // The empty key plays every time, its move back too; a value outside 0..1 adds no move back.
        Assert.Equal(1f, again.playCategoryScrollBarDemoAction(0f, string.Empty, 1f), 3);
        Assert.Equal(1f, again.playCategoryScrollBarDemoAction(0f, string.Empty, 1f), 3);
        Assert.Equal(0.5f, again.playCategoryScrollBarDemoAction(0f, "other", 2f), 3);

        // A new run forgets what played.
        game.Restart();
        Assert.True(ScrollBaseLayer.isPlayScroll("P001_Wumbi"));
    }

    /// <summary>
    /// Builds the tree the menu searches by name: Screen_Left and Screen_Right, each with a layer
    /// for layout 1 and one for layout 2, such as "RightUI2". The names are part of the contract
    /// with the menu, so renaming one breaks its lookup.
    /// </summary>
    private ScrollBaseLayer Build(int layout, eDirection side, bool back)
    {
        var canvas = new SceneObject("Canvas", null, new RectTransform());
        canvas.AddComponent<Canvas>();
        var menuObject = new SceneObject("ScrollUI", canvas, new RectTransform());
        ScrollBaseLayer menu = menuObject.AddComponent<ScrollBaseLayer>();
        foreach (string holderSide in new[] { "Left", "Right" })
        {
            var holder = new SceneObject("Screen_" + holderSide, menuObject, new RectTransform());
            foreach (int type in new[] { 1, 2 })
            {
                var layer = new SceneObject(holderSide + "UI" + type, holder, new RectTransform());
                Bar("c001", "itemsScroll", layer);
                Bar("a001", "categoryScroll", layer);
                foreach (string name in new[] { ScrollBaseLayer.CloseButtonName, ScrollBaseLayer.BackButtonName })
                {
                    new SceneObject(name, layer, new RectTransform()).AddComponent<Image>();
                }
            }
        }

        var centre = new SceneObject("Screen_Center", menuObject, new RectTransform());
        _ = new SceneObject("draglayer", centre, new RectTransform());
        // Must come after the tree is complete, since init picks the layer by layout and side;
        // updataCloseBtn then works on the layer that was picked.
        menu.init(layout, side);
        if (back)
        {
            menu.updataCloseBtn();
        }

        return menu;
    }

    /// <summary>
    /// Makes one bar with its content holder and scrollbar. The bar's size is set explicitly
    /// because the expected slide offsets hold for a 400 unit wide bar.
    /// </summary>
    private static void Bar(string name, string content, SceneObject layer)
    {
        var bar = new SceneObject(name, layer, new RectTransform { SizeDelta = new Vector2(BarWidth, 600f) });
        _ = new SceneObject(content, bar, new RectTransform());
        new SceneObject(ScrollBaseLayer.ScrollbarName, bar, new RectTransform()).AddComponent<Scrollbar>();
    }

    /// <summary>
    /// Searches below the chosen layer only, because the four layers repeat the same button names.
    /// </summary>
    private static SceneObject Child(ScrollBaseLayer menu, string name) =>
        PetHouse.Framework.QVUtils.FindGameObjectByNameInAllChildren(menu.m_uiLayer, name)!;
}
