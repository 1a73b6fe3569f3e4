/*
 * Carries one entry that PromotionItemManager.Parse reads; the button and the rows show its name
 * and icon and pass GamePackageUrl on when tapped.
 */
namespace PetHouse.CommonUI.Promotion;

/// <summary>One mini-game of the promotion partner's list.</summary>
public sealed record PromotionGameData
{
    public string GameName { get; init; } = string.Empty;

    public string GamePath { get; init; } = string.Empty;

    public string GamePackageUrl { get; init; } = string.Empty;

    public string GameIcon { get; init; } = string.Empty;

    public override string ToString() => "游戏名字 " + GameName + " 游戏路径 " + GamePackageUrl + " 游戏图标 " + GameIcon;
}
