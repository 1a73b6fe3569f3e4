/*
 * Runs the dress-up scene from loading until the player leaves. Awake finds the scene objects and
 * builds the two dolls, the menu, the particles and the buttons; half a second after Start,
 * OnFinishLoading opens the menu and wakes the doll to be shown. Taps and drops from the menu both
 * end in changeDressUp, which may switch the form and then hands the item to that doll's Model.
 * curState decides which doll ShownModel returns, so changeModel sets it together with the dolls'
 * visibility. Outfits change only in memory until OnNext saves them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.House;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Services;

namespace PetHouse.Game.Dressup.Scene;

/// <summary>
/// The dress-up scene: both forms of the doll (one shown), the side menu's callbacks, a particle
/// per body region, home (asks first, leaves without saving) and next (saves outfit and form,
/// plays a short show and returns to the house).
/// </summary>
public sealed partial class P001Scene : Behaviour
{
    public const string GameName = "p001_dress";
    public const string MenuTemplate = "Prefabs/ScrollUI";
    public const string Voice = "P001:001";
    public const float FadeSeconds = 1f;
    public const string DemoKey = "P001_Wumbi";

    public static readonly string[] Categories =
        ["p001_hair", "p001_hat", "p001_top", "p001_tail", "p001_waist", "p001_wing", "p001_dress", "p001_mask", "p001_shoes", "p001_neck"];

    private static readonly string[] ReactionAnimations = ["aniClick", "aniFunnyface002", "aniFunnyface005", "aniSmile", "aniWait", "aniHair", "aniSalute"];

    public SceneObject? mGameView;
    public ScrollBaseLayer? m_scroll;
    public SceneObject? npc;
    public Model? m_curModel;
    public SceneObject? npc_m;
    public Model? m_curModel_m;
    public int m_changedDressCount;
    public SceneObject? next;
    public SceneObject? home;
    public string npcName = ModelBase.kModelWumbi;
    public SceneObject? particleDress;
    public SceneObject? particleNpc;
    public SceneObject? particleFish;
    public SceneObject? particleMask;
    public SceneObject? particleHead;
    public SceneObject? particleShoes;
    public SceneObject? particleWing;
    public SceneObject? particleNeck;
    public SceneObject? particleFinish;
    public SceneObject? particleCloth;
    public SceneObject? particleWaist;
    public Image? Loading_bg;
    public ModelState curState = ModelState.Fish;

    /// <summary>
    /// Each particle's local position as the scene was laid out, taken once in initParticles and
    /// used by playParticle to put a particle in its place before it plays.
    /// </summary>
    private readonly Dictionary<SceneObject, Vector3> particlePlaces = [];

    /// <summary>The doll shown now.</summary>
    public Model? ShownModel => curState == ModelState.Fish ? m_curModel_m : m_curModel;

    protected override void Awake()
    {
        if (MusicController.instance?.sourceMusic is { } music)
        {
            music.Clip = null;
        }

        DQCommon.PlayBackground("BGM:001", 1f);
        KSUtils.Instance?.StartMiniGame(GameName);
        KestruneHelper.Track("gameStart", GameName);
        // Must be found before initModel and initParticles, which search below it for the
        // placeholders and the particles.
        mGameView = SceneObject.Find("GameView");
        SceneObject? ui = SceneObject.Find("GameUI");
        Loading_bg = QVUtils.FindComponent<Image>(ui, "Loading_bg");
        Loading_bg?.SceneObject.SetActive(false);
        initModel();
        initScrollMenu();
        initParticles();
        initCommonBtn();
        Common.ShowAds(Common.AdsPosition.Bottom);
    }

    protected override void Start() => Invoke(OnFinishLoading, 0.5f);

    public void initModel()
    {
        // Anything but the exact text Human, a first visit with no stored value included, opens
        // the scene with the fish form.
        curState = Preferences.GetString(DQCommon.NpcStatePrefix + npcName, string.Empty) == Model.Human ? ModelState.Human : ModelState.Fish;
        var placeholders = new List<SceneObject>();
        foreach (string model in new[] { ModelBase.kModelWumbi, ModelBase.kModelWumbiM })
        {
            SceneObject? placeholder = QVUtils.FindGameObjectByNameInAllChildren(mGameView, model);
            if (placeholder is null)
            {
                // A form without a placeholder keeps its doll and Model null, which is why later
                // calls on them are null-conditional.
                continue;
            }

            placeholders.Add(placeholder);
            SceneObject? doll = DQCommon.InstantiateDump(DQCommon.NpcTemplateFolder + model, placeholder.Parent, true);
            if (doll is null)
            {
                continue;
            }

            // The placeholder marks where the doll belongs, so its parent, position, scale and
            // drawing layer are taken over before it is destroyed below.
            doll.Transform.LocalPosition = placeholder.Transform.LocalPosition;
            doll.Transform.LocalScale = placeholder.Transform.LocalScale;
            doll.Name = model;
            // Both dolls start hidden; showModel turns on the one that curState names.
            doll.SetActive(false);
            GameUtils.setUGUISortLayerNameAndOrder(doll, placeholder, 0);
            if (model == ModelBase.kModelWumbi)
            {
                (npc, m_curModel) = (doll, doll.GetComponent<Model>());
            }
            else
            {
                (npc_m, m_curModel_m) = (doll, doll.GetComponent<Model>());
            }
        }

        foreach (SceneObject placeholder in placeholders)
        {
            DestroyImmediate(placeholder);
        }
    }

    public void initScrollMenu()
    {
        // The side menu comes with its own template; without one the scene has no menu.
        if (FrameworkResources.Load<SceneObject>(MenuTemplate) is null)
        {
            return;
        }

        SceneObject? menu = DQCommon.InstantiateDump(MenuTemplate, SceneObject.Find("GameUI"), true);
        m_scroll = menu?.GetComponent<ScrollBaseLayer>();
        if (m_scroll is null)
        {
            return;
        }

        m_scroll.init(2, eDirection.eDirectionRight);
        m_scroll.initCategoryIcons(Categories.Length, 0f, 0f, Categories, -2f, 0f);
        m_scroll.updataCloseBtn();
        // From here on the menu reports taps and dropped items to this scene, which does the
        // dressing.
        m_scroll.OnItemCustomClick = OnItemCustomClick;
        m_scroll.OnItemCustomEnd = OnItemCustomEnd;
    }

    public void initParticles()
    {
        (string Name, Action<SceneObject> Store)[] table =
        [
            ("cloth", p => particleCloth = p), ("npc_rank", p => particleFish = p), ("dress", p => particleDress = p),
            ("head", p => particleHead = p), ("waist", p => particleWaist = p), ("mask", p => particleMask = p),
            ("shoes", p => particleShoes = p), ("wing", p => particleWing = p), ("npc_p001", p => particleNpc = p),
            ("p001_finish", p => particleFinish = p),
        ];
        foreach ((string name, Action<SceneObject> store) in table)
        {
            // A name missing from the scene leaves its field null, and playParticle then plays
            // only the sound for that region.
            if (QVUtils.FindGameObjectByNameInAllChildren(mGameView, name) is { } particle)
            {
                store(particle);
                particle.SetActive(false);
                particlePlaces[particle] = particle.Transform.LocalPosition;
            }
        }
    }

    public void initCommonBtn()
    {
        SceneObject? ui = SceneObject.Find("GameUI");
        home = QVUtils.FindGameObjectByNameInAllChildren(ui, "home");
        next = QVUtils.FindGameObjectByNameInAllChildren(ui, "next");
        GameUtils.AddClickEvent(home, (_, _) => OnHome());
        GameUtils.AddClickEvent(next, (_, _) => OnNext());
        // Hidden until changeDressUp has put on a real item, so a visit without any choice can
        // only end through Home.
        next?.SetActive(false);
    }

    [MessageHandler]
    public void OnFinishLoading()
    {
        if (m_scroll is { } menu)
        {
            float shown = menu.show(true, 0f, true);

            // Once the category bar has shown that it scrolls, the tails open unless the child chose first.
            float demo = menu.playCategoryScrollBarDemoAction(shown, DemoKey, 1f);
            GameUtils.DelayToInvokeDo(() => menu.clickedCategoryByKey("p001_tail"), demo);
        }

        showModel();
        if (QVUtils.FindGameObjectByNameInAllChildren(mGameView, "npc_p001") is { } intro)
        {
            // initParticles switched this object off along with the others, so it has to be turned
            // on before it can play.
            intro.SetActive(true);
            intro.GetComponent<ParticleSystem>()?.Play();
        }

        DQCommon.PlaySoundEffect("Common:028");
    }

    public void showModel()
    {
        (Model? shown, Model? other) = curState == ModelState.Fish ? (m_curModel_m, m_curModel) : (m_curModel, m_curModel_m);
        if (shown is not null)
        {
            // Only the shown doll is activated and given its voice and its idle and tap
            // animations. The other one is not hidden here because initModel created it inactive.
            shown.SceneObject.SetActive(true);
            shown.setAutoAnimationEnable(true, 0f, Model.DefaultMinInterval);
            shown.setClickAnimationEnable(true, 0f);
            shown.setAutoAnimationFromConfig();
            shown.setClickAnimationFromConfig();
            shown.setAutoSound(Voice);
            shown.setClickSound(Voice);
            shown.setAutoSoundEnable(true);
            shown.setClickSoundEnable(true);
        }

        other?.setAutoAnimationEnable(false, 0f, Model.DefaultMinInterval);
        other?.setClickAnimationEnable(false, 0f);
    }

    /// <summary>A tap on an items-bar cell: its item when it is now selected, else the category's default.</summary>
    public void OnItemCustomClick(ScrollItemUtil cell) => changeDressUp(cell.getCategory(), cell.isSelected() ? cell.getUserTag() : 0);

    /// <summary>A pulled-out item let go: it dresses the doll shown when it was dropped inside the doll's outline.</summary>
    public void OnItemCustomEnd(ScrollItemUtil cell)
    {
        // A drop is ignored when no copy was pulled out, the cell stands for index 0 or is already
        // selected, or when the doll's outline or the camera is missing.
        if (cell.getCloneNode() is not { } copy || cell.getUserTag() == 0 || cell.isSelected()
            || ShownModel?.SceneObject.GetComponent<PolygonCollider2D>() is not { } outline || Engine.Cameras.Camera.Main is not { } camera)
        {
            return;
        }

        _ = copy;
        Vector2 screen = m_scroll?.m_lastPointerPos ?? Vector2.Zero;
        // The pointer position is in screen units while the outline is tested in world units, so
        // it is converted first.
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        if (outline.OverlapPoint(new Vector2(world.X, world.Y)))
        {
            // The menu has to be told here, because a dropped cell, unlike a tapped one, is not
            // selected yet.
            m_scroll?.setItemIsSelected(cell.getCategory(), cell.getUserTag(), true);
            changeDressUp(cell.getCategory(), cell.getUserTag());
        }
    }

    public void changeDressUp(string category, int index)
    {
        // Played before the check for a repeated choice, so tapping the item already worn still
        // sparkles.
        if (index > 0)
        {
            playParticle(category);
        }

        Model? shown = ShownModel;
        // A repeated item is skipped only when its category was also the last one dressed: with
        // dress 3 on and shoes touched since, dress 3 goes through again. Index 0 for a category
        // never worn also passes, since that reads as -1.
        if (shown is null || (index == shown.getCategorySelectedIndex(category) && shown.getCurCategory() == category))
        {
            return;
        }

        // The voice comes on the fourth change and on every third one after it: three changes
        // raise the count to 3, the next resets it to 0, speaks and counts itself as 1.
        if (m_changedDressCount > 2)
        {
            m_changedDressCount = 0;
            PlayVoice();
        }

        playDressupAnimation();
        m_changedDressCount++;
        ModelState wanted = chooseClothState(category);
        // Choosing a tail while the human is shown brings up the fish form first; a hat or a mask
        // asks for neither form and stays on the doll in view.
        if (wanted != ModelState.Common && wanted != curState)
        {
            changeModel(wanted);
        }

        // Read again because changeModel may just have swapped the dolls, and the item must go on
        // the one now visible.
        Model? dressed = ShownModel;
        if (index != 0)
        {
            dressed?.changeDressUp(category, index, false);
        }
        else
        {
            dressed?.resetCloth(category);
            // Taking an item off can put a default on: on the fish form the tail returns to 20, so
            // the menu is told to mark cell 20. A default of 0 has no cell to mark.
            if (dressed?.getClothByName(category) is > 0 and int chosen)
            {
                m_scroll?.setItemIsSelected(category, chosen, true);
            }
        }

        if (index > 0)
        {
            next?.SetActive(true);
        }
    }

    /// <summary>
    /// Goes by the ending of the category: p001_shoes needs the human and p001_top the fish, while
    /// p001_hair, p001_wing and p001_neck fit both.
    /// </summary>
    public static ModelState chooseClothState(string category) => category switch
    {
        _ when EndsWith(category, "clothes", "shoes", "dress") => ModelState.Human,
        _ when EndsWith(category, "top", "tail", "waist") => ModelState.Fish,
        _ => ModelState.Common,
    };

    public void changeModel(ModelState state)
    {
        // Common names no doll, so it must never reach curState; going on would hide both dolls.
        if (state == ModelState.Common)
        {
            return;
        }

        npc?.SetActive(state == ModelState.Human);
        npc_m?.SetActive(state == ModelState.Fish);
        curState = state;
    }

    public void playParticle(string category)
    {
        DQCommon.PlaySoundEffect("P001:007");
        (SceneObject? particle, SceneObject? place) = category switch
        {
            _ when EndsWith(category, "dress", "clothes") => (particleDress, particleDress),
            _ when EndsWith(category, "wing") => (particleWing, particleWing),
            _ when EndsWith(category, "tail") => (particleFish, particleFinish),
            _ when EndsWith(category, "shoes") => (particleShoes, particleShoes),
            _ when EndsWith(category, "mask") => (particleMask, particleMask),
            _ when EndsWith(category, "neck") => (particleNeck, particleNeck),
            _ when EndsWith(category, "top") => (particleCloth, particleCloth),
            _ when EndsWith(category, "waist") => (particleWaist, particleWaist),
            _ when EndsWith(category, "hat", "hair") => (particleHead, particleHead),
            _ => (null, null),
        };
        // Reached with null for an unknown ending or a particle that was not found; the sound
        // above has been played by then.
        if (particle is null || place is null)
        {
            return;
        }

        // Switched off and on again so that a particle still running from the last tap starts
        // afresh. The place looked up is the particle's own, except for tails, where particleFish
        // plays at the place of particleFinish.
        particle.SetActive(false);
        if (particlePlaces.TryGetValue(place, out Vector3 at))
        {
            particle.Transform.LocalPosition = at;
        }

        particle.SetActive(true);
        particle.GetComponent<ParticleSystem>()?.Play();
    }

    public void playDressupAnimation() => ShownModel?.playSpecialAnimation(ReactionAnimations[QVUtils.RandomInt(ReactionAnimations.Length)], false);

    public void PlayVoice() => GameUtils.playVoice(Voice, 0f, 0f);

    public void noOperationCallback() => PlayVoice();

    public void OnNotifySnapshotBefore()
    {
    }

    public void OnNotifySnapshotClose()
    {
    }

    /// <summary>
    /// Compares ordinally and accepts any one of the endings, so p001_hair matches the pair hat and
    /// hair through the second.
    /// </summary>
    private static bool EndsWith(string category, params string[] ends) => ends.Any(e => category.EndsWith(e, StringComparison.Ordinal));
}
