using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Resources;

namespace PetHouse.Framework;

/// <summary>
/// Loads one settings asset by name from the packed resources, the sub-game's asset winning over
/// the main one. A missing asset is looked for again at every call.
/// </summary>
#pragma warning disable CA1715 // the reader's established name
public abstract class IScriptableObjectReader<READER_T, ASSET_T>
#pragma warning restore CA1715
    where READER_T : IScriptableObjectReader<READER_T, ASSET_T>, new()
    where ASSET_T : EngineObject
{
    private static READER_T? s_reader;
    private static ASSET_T? s_asset;

    static IScriptableObjectReader() => StaticState.Register(static () => s_asset = null);

    public static ASSET_T? ScriptableObject
    {
        get
        {
            READER_T reader = s_reader ??= new READER_T();
            if (s_asset == null)
            {
                s_asset = PackedResources.Load<ASSET_T>(reader.SubGameScriptableObjectAssetNameInResources());
            }

            if (s_asset == null)
            {
                string main = reader.ScriptableObjectAssetNameInResources();
                s_asset = PackedResources.Load<ASSET_T>(main);
                if (s_asset == null)
                {
                    Log.Error("Resources 资源目录中无法找到 配置文件 -> " + main);
                }
            }

            return s_asset;
        }
    }

    public abstract string ScriptableObjectAssetNameInResources();

    public abstract string SubGameScriptableObjectAssetNameInResources();
}
