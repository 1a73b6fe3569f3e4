/*
 * Supplies the two animation rows, "wumbi" and "wumbi_m", that Model looks up by its model name.
 * Model splits the normal list for its automatic idling and the click list for its responses to
 * clicks. Both rows are built alike, so the two forms differ only by key.
 */
using PetHouse.Game.Infrastructure.Config;

namespace PetHouse.Game.Dressup.Config;

/// <summary>The animations of the dressed character's two forms.</summary>
public sealed class ModelConfig : ConfigTable<ModelConfig>, IConfigRows<ModelConfig>
{
    /// <summary>
    /// The names are joined by "#", the character Model splits on, so no name may contain it.
    /// </summary>
    public const string Animations = "aniWait#aniClick#aniSmile#aniNod#aniFunnyface002#aniFunnyface005#aniHair#aniLookup#aniSalute#aniWow";

    public bool isAnimal;
    public string idleAnimation = string.Empty;
    public string defaultAnimation = string.Empty;
    public string normalAnimationNames = string.Empty;
    public string clickAnimationNames = string.Empty;
    public string EateffectAnimation = string.Empty;

    public static void BuildRows(Action<ModelConfig> add)
    {
        add(Row("wumbi"));
        add(Row("wumbi_m"));
    }

    private static ModelConfig Row(string model) => new()
    {
        key = model,
        idleAnimation = "aniIdle",
        defaultAnimation = "aniIdle",
        normalAnimationNames = Animations,
        clickAnimationNames = Animations,
    };
}
