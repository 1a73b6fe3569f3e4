using Engine.Core;
using Engine.Logging;
using Engine.Storage;
using PetHouse.Framework;

namespace PetHouse.Game.Infrastructure.Audio;

/// <summary>Shared game operations: object creation from templates and the house mascot's form.</summary>
public static partial class DQCommon
{
    /// <summary>The mascot's human form, as the dress-up doll names its model.</summary>
    public const string kModelWumbi = "wumbi";

    /// <summary>The mascot's other form.</summary>
    public const string kModelWumbiM = "wumbi_m";

    public const string NpcStatePrefix = "NpcState_";
    public const string NpcTemplateFolder = "Prefabs/Npc/";

    /// <summary>A new instance of the template at the path; null when the path holds no object template.</summary>
    public static SceneObject? InstantiateDump(string prefabFullpath)
    {
        SceneObject? template = FrameworkResources.Load<SceneObject>(prefabFullpath);
        if (template is null)
        {
            Log.Warning("InstantiateDump: no object template at " + prefabFullpath);
            return null;
        }

        return SceneObject.Instantiate(template);
    }

    public static SceneObject? InstantiateDump(string prefabFullpath, SceneObject? parent, bool layerFollowParent)
    {
        SceneObject? created = InstantiateDump(prefabFullpath);
        return created is null ? null : QVUtils.AddChild(parent, created, layerFollowParent);
    }

    /// <summary>Replaces the mascot's placeholder by the mascot in the form the dress-up scene saved.</summary>
    public static SceneObject? createWumbiNpc(SceneObject? refNpc)
    {
        if (refNpc == null)
        {
            return null;
        }

        string model = Preferences.GetString(NpcStatePrefix + kModelWumbi, string.Empty) == "Human" ? kModelWumbi : kModelWumbiM;
        SceneObject placeholder = refNpc!;
        SceneObject? npc = InstantiateDump(NpcTemplateFolder + model, placeholder.Parent, true);
        if (npc is null)
        {
            // Without the template the placeholder stays, so the house still shows something.
            return null;
        }

        npc.Transform.LocalPosition = placeholder.Transform.LocalPosition;
        npc.Transform.LocalScale = placeholder.Transform.LocalScale;
        npc.Name = model;
        GameUtils.setUGUISortLayerNameAndOrder(npc, placeholder, 0);
        EngineObject.DestroyImmediate(placeholder);
        return npc;
    }
}
