using System.Text.Json.Serialization;

namespace PetHouse.Content.Remote;

/// <summary>One hosted sub-game as this device holds it.</summary>
public sealed partial class GameStateInfo
{
    public string gameName = string.Empty;
    public int gameState;
    public bool isNewGame;
    public string showName = string.Empty;
    public long version;
    public IconInfo iconInfo = new();
    public List<AdPicInfo> adPic = new();

    [JsonIgnore]
    public Action<string>? OnGameStateChangeCallback;

    [JsonIgnore]
    public Action<IconInfo>? OnIconDownloadCallback;

    [JsonIgnore]
    public Action<AdPicInfo, int>? OnAdPicDownloadCallback;

    public GameState GetGameState() => (GameState)gameState;

    /// <summary>Stores the state and tells the listener, also when it did not change.</summary>
    public void SetGameState(GameState state)
    {
        gameState = (int)state;
        OnGameStateChangeCallback?.Invoke(gameName);
    }
}
