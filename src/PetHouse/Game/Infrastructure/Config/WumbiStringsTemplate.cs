using PetHouse.Framework;

namespace PetHouse.Game.Infrastructure.Config;

/// <summary>The dress-up scene's message texts, in the language the settings record names at first use.</summary>
public sealed class WumbiStringsTemplate : ConfigTable<WumbiStringsTemplate>, IConfigRows<WumbiStringsTemplate>
{
    public const string NoNetworkKey = "tip:nonetwork01";

    public string text = string.Empty;

    public static void BuildRows(Action<WumbiStringsTemplate> add)
    {
        // Only the value named exactly Chinese selects the Chinese text.
        bool chinese = SettingReader.ScriptableObject?.Language.ToString().ToLowerInvariant() == "chinese";
        add(new WumbiStringsTemplate
        {
            key = NoNetworkKey,
            text = chinese ? "没有网络，请连接网络后重试！" : "No internet connection. Please check your internet connection and try again!",
        });
    }
}
