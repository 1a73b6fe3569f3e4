/*
 * Puts shipped menu cells on a screen canvas and checks what is drawn for them, by texture name
 * and by pixel. ItemCell builds a cell from its config row; Find then reaches a named child, and
 * Pictures reads the textures of the frame and the icon. The effect test stands apart: it plays
 * particles under a plain object and waits for them to remove themselves.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Game.Dressup;
using PetHouse.Game.Dressup.Config;
using PetHouse.Game.Infrastructure.Audio;
using SceneData.Art;
using SceneData.Dressup;
using Xunit;

namespace SceneData.Tests.Dressup;

/// <summary>The shipped menu cells drawn on a screen canvas: icon, frame, selected look and the badge of each lock state; and the unlock effect.</summary>
public sealed class MenuCellTests : IDisposable
{
    private readonly GameRun game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Pairs each state with the names of the child objects that may draw something in it; an
    /// enabled item shows no badge at all.
    /// </summary>
    public static TheoryData<eItemState, string[]> States => new()
    {
        { eItemState.eItemEnable, [] },
        { eItemState.eItemNeedGetfree, ["tryfree@en"] },
        { eItemState.eItemNeedStar, ["price"] },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void AnItemCellDrawsItsIconFrameAndOnlyTheBadgeOfItsState(eItemState state, string[] badges)
    {
        ScrollItemUtil cell = ItemCell("p001_dress", 3);
        cell.setItemState(state);
        // The "new" badge is among the names checked below, so it is switched off here to leave
        // only the badge of the state.
        cell.setNewIconVisible(false);
        game.Step(2);

        Assert.Equal(("a001a", "dressicon004"), Pictures(cell));
        SceneObject icon = cell.getSpriteIcon()!;
        Color32 colour = Play.Play.PixelAt(Play.Play.ScreenRectOf(icon).Center);
        // Item 3 has the icon dressicon004, whose middle must have the colour of cloth 4, not 3.
        Assert.Equal(DollColours.Cloth("p001_dress", 4), colour);
        string[] all = ["tryfree@en", "tryfree@zh", "price", "lock", "gift", "new", "Sprite_02"];
        // Filters the names down to those that draw something. The result keeps the order of the
        // list, so a missing badge and an extra one both fail.
        Assert.Equal(badges, all.Where(b => Play.Play.DrawnItems(Find(cell, b)).Count > 0));

        cell.refreshHeartNumber();
        Assert.Equal(ScrollItemsConfig.Tem("p001_dress_3")!.getTypeValue, Find(cell, "pricetext").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void ASelectedCellShowsTheSelectedFrameAndADeselectedOneTheNormalFrameAgain()
    {
        ScrollItemUtil cell = ItemCell("p001_wing", 16);
        game.Step(2);
        cell.setSelectedIcon(true);
        game.Step();
        Assert.True(cell.isSelected());
        // Only the frame's picture changes with selection; the icon of wing item 16 stays
        // wingicon003.
        Assert.Equal(("a001a_l", "wingicon003"), Pictures(cell));
        cell.setSelectedIcon(false);
        game.Step();
        Assert.Equal(("a001a", "wingicon003"), Pictures(cell));
        Assert.Empty(game.Problems);
    }

    [Fact]
    public void TheUnlockEffectPlaysAndRemovesItselfOnceStoppedAndAMissingOneIsReportedByPath()
    {
        var parent = new SceneObject("cell");
        ParticleSystem effect = DQGameManager.PlayParticleFromResource(DQGameManager.UnlockEffect, parent, new Vector3(1f, 2f, 0f), 1f, "Default", 0, true)!;
        Assert.True(effect.IsPlaying);
        Assert.Equal(new Vector3(1f, 2f, 0f), effect.Transform.Position);
        Assert.Same(parent, effect.SceneObject.Parent);
        Assert.True(game.StepUntil(() => effect.SceneObject.IsDestroyed, 3f), "the effect stayed after it stopped");

        // A path with no effect gives null instead of throwing, and the problem logged for it
        // holds the path in square brackets.
        Assert.Null(DQGameManager.PlayParticleFromResource("Particles/none", parent, Vector3.Zero, 1f, "Default", 0, true));
        Assert.Contains(game.Problems, p => p.Text.Contains("[Particles/none]", StringComparison.Ordinal));

        // An effect without particle systems goes the frame after its first.
        var empty = new SceneObject("empty", parent);
        empty.AddComponent<ParticleAutoDestruction>();
        // The object must survive the first step and be gone after the second.
        game.Step();
        Assert.False(empty.IsDestroyed);
        game.Step();
        Assert.True(empty.IsDestroyed);
    }

    /// <summary>
    /// Expects a config row for the category and index, looked up by a joined key such as
    /// "p001_dress_3". The row supplies the icon's path and name, while the frame is always a001a
    /// to begin with.
    /// </summary>
    private static ScrollItemUtil ItemCell(string category, int index)
    {
        Canvas canvas = SceneData.Art.Ui.ScreenCanvas("Canvas");
        SceneObject cellObject = DQCommon.InstantiateDump(DressCellTemplates.ItemCell, canvas.SceneObject, true)!;
        ((RectTransform)cellObject.Transform).AnchoredPosition = new Vector2(0f, 0f);
        ScrollItemUtil cell = cellObject.GetComponent<ScrollItemUtil>()!;
        ScrollItemsConfig row = ScrollItemsConfig.Tem(category + "_" + index)!;
        cell.init(category, index);
        cell.updateAtlasPath(row.iconPath, row.IconName);
        cell.setBgIcon(DressContent.UiFolder, "a001a");
        cell.SetSpriteInitScale(0.8f);
        return cell;
    }

    private static SceneObject Find(ScrollItemUtil cell, string name) =>
        PetHouse.Framework.QVUtils.FindGameObjectByNameInAllChildren(cell.SceneObject, name)!;

    /// <summary>The pictures drawn for the frame and the icon.</summary>
    private static (string?, string?) Pictures(ScrollItemUtil cell) =>
        (Play.Play.DrawnItems(Find(cell, "frame"))[0].Item.Texture?.Name, Play.Play.DrawnItems(cell.getSpriteIcon()!)[0].Item.Texture?.Name);
}
