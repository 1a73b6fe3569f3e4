/*
 * Registers factories for the doll's two models and for each row of the effect table, and starts
 * painting the doll skeletons at once. When a doll factory runs, BuildDoll joins the animated
 * skeleton, the tap outline and the Model component, taking the finished skeleton from DollAhead.
 * Skeleton assets are kept in Assets and shared by all objects built from them. That dictionary
 * has no lock, so the factories must not run on two threads at once.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Resources;
using Engine.Skeletal;
using PetHouse.Game.Dressup;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Config;
using SceneData.Art;

namespace SceneData.Dressup;

/// <summary>The doll's two form templates ("Prefabs/Npc/" + model name) and the item effects' templates.</summary>
public static class DollTemplates
{
    public const string EffectFolder = "Prefabs/skeloeffect/";

    /// <summary>The doll's outline for taps and drops, in its own units from its feet.</summary>
    public static readonly Vector2[] Outline = [new(-0.55f, 0f), new(0.55f, 0f), new(0.55f, 1.95f), new(-0.55f, 1.95f)];

    /// <summary>
    /// Holds doll assets under their model name and effect assets under "effect_dress" or
    /// "effect_tail". It matters for the dolls because DollAhead.Take gives its prepared skeleton
    /// away once, and a second Take would paint everything again.
    /// </summary>
    private static readonly Dictionary<string, SkeletonDataAsset> Assets = new(StringComparer.Ordinal);

    static DollTemplates() => Engine.Hosting.StaticState.Register(static () => Assets.Clear());

    /// <summary>
    /// The effect table is read during this call, so it must be available beforehand. The sorting
    /// layer is captured and used for every doll built later.
    /// </summary>
    public static void Register(string sortingLayer)
    {
        foreach (string model in new[] { DQCommon.kModelWumbi, DQCommon.kModelWumbiM })
        {
            PackedResources.Register(DQCommon.NpcTemplateFolder + model, () => BuildDoll(model, sortingLayer));
            DollAhead.Start(model);
        }

        foreach (EffectConfig row in EffectConfig.Dic().Values)
        {
            string path = row.path;
            PackedResources.Register(path, () => BuildEffect(path));
        }
    }

    /// <summary>
    /// Builds a new detached object on each call, facing front and wearing hair skin 0, while the
    /// skeleton asset behind it is shared.
    /// </summary>
    public static SceneObject BuildDoll(string model, string sortingLayer)
    {
        SceneObject doll = SceneObject.CreateDetached(model);
        SkeletonAnimation skeleton = doll.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = AssetOf(model);
        skeleton.InitialSkinName = DollSkeleton.HairSkin(0);
        skeleton.SortingLayerName = sortingLayer;
        PolygonCollider2D collider = doll.AddComponent<PolygonCollider2D>();
        collider.Points = Outline;
        Model m = doll.AddComponent<Model>();
        m.m_modelName = model;
        m.m_eModelDirection = eModelDirection.tFront;
        return doll;
    }

    private static SkeletonDataAsset AssetOf(string model)
    {
        if (!Assets.TryGetValue(model, out SkeletonDataAsset? asset))
        {
            // Take waits if the skeleton is still being painted, and paints it on this thread if
            // the work ahead failed, so the first call for a model can be slow.
            asset = SkeletonDataAsset.FromData(DollAhead.Take(model));
            Assets[model] = asset;
        }

        return asset;
    }

    private static SceneObject BuildEffect(string path)
    {
        // Takes what follows the last slash. A path with no slash gives -1 + 1 = 0 and is used
        // whole.
        string name = path[(path.LastIndexOf('/') + 1)..];
        SceneObject effect = SceneObject.CreateDetached(name);
        SkeletonAnimation skeleton = effect.AddComponent<SkeletonAnimation>();
        // All effects share two skeletons, chosen by a case-sensitive prefix. A path ending in
        // "/dress01" gets the dress one, and any other name, "Dress01" included, gets the tail
        // one.
        bool dress = name.StartsWith("dress", StringComparison.Ordinal);
        string key = dress ? "effect_dress" : "effect_tail";
        if (!Assets.TryGetValue(key, out SkeletonDataAsset? asset))
        {
            asset = SkeletonDataAsset.FromData(EffectSkeleton.Build(dress));
            Assets[key] = asset;
        }

        skeleton.SkeletonDataAsset = asset;
        return effect;
    }
}
