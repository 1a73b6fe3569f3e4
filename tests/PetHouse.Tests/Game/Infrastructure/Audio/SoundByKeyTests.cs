/*
 * Plays sounds by their table keys through DQCommon and checks which clip, id and log line come
 * back. The constructor sets the language to Chinese and replaces the resource loader, so only the
 * clips named here exist, before it builds the QVSound2D player that the calls rely on. A refused
 * or failed play returns -1, while a started one returns an id that leads to its AudioSource. The
 * tests cover exclusion, folder order, clip lists, one-shots, fades and the table itself.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.Resources;
using Engine.Testing;
using PetHouse.Framework;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Config;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure.Audio;

public sealed class SoundByKeyTests : IDisposable
{
    private readonly EngineHarness game;
    /// <summary>
    /// The only paths the loader knows. Common_001 is there in both folders, Common_002 only in the
    /// common one and Common_003 in neither, which gives the folder test its three cases.
    /// </summary>
    private readonly HashSet<string> clips = new(StringComparer.Ordinal)
    {
        "Audio/button", "Audio/popup", "Audio/P004_015", "Audio/Wumbi_025", "Audio/Wumbi_026", "Audio/Wumbi_027", "Audio/Wumbi_028",
        "Audio/Common_001", "Audio/Chinese/Common_001", "Audio/Common_002", "Audio/P004_009",
    };

    public SoundByKeyTests()
    {
        game = EngineHarness.Start();
        PackedResources.Register("SettingAsset", () => new SettingAsset { Language = SystemLanguage.Chinese });
        // Found clips last half a second, so the waits of 0.75 s in these tests outlast them;
        // unknown paths give null, as for a missing resource.
        FrameworkResources.Loader = (path, _) => clips.Contains(path) ? new AudioClip(path, 0.5f) : null;
        game.BuildScene("Sound", _ => new SceneObject("player").AddComponent<QVSound2D>());
        game.Step(1, TestFrame.Time);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Works only while the effect with this id is known to the player; an id of -1 must be ruled
    /// out first.
    /// </summary>
    private static AudioClip ClipOf(int id) => QVSound2D.FindEffect(id)!.Source.Clip!;

    [Fact]
    public void AButtonSoundBlocksThePopupSoundUntilItEnds()
    {
        int button = DQCommon.PlaySoundEffect("Common:button");
        Assert.NotEqual(-1, button);
        Assert.Equal(-1, DQCommon.PlaySoundEffect("Common:popup"));
        // The log line names the sound that blocks, the button, and not the popup that was
        // refused.
        Assert.True(game.LogContains("播放声音失败[被互斥掉了!]: Common:button", LogLevel.Info));

        game.StepSeconds(0.75f, TestFrame.Time);
        int popup = DQCommon.PlaySoundEffect("Common:popup");
        Assert.NotEqual(-1, popup);
        Assert.True(DQCommon.IsPlaySoundEffect("Common:popup"));
        // The exclusion works both ways: now the popup is playing and the button is refused.
        Assert.Equal(-1, DQCommon.PlaySoundEffect("Common:button"));
    }

    /// <summary>
    /// The key excludes itself, so a second call neither restarts nor doubles it, and it is free
    /// again once the clip has run out.
    /// </summary>
    [Fact]
    public void ASoundMutexWithItselfDoesNotRestartWhilePlaying()
    {
        Assert.NotEqual(-1, DQCommon.PlaySoundEffect("P004:015"));
        Assert.Equal(-1, DQCommon.PlaySoundEffect("P004:015"));
        game.StepSeconds(0.75f, TestFrame.Time);
        Assert.NotEqual(-1, DQCommon.PlaySoundEffect("P004:015"));
    }

    [Fact]
    public void TheLanguageFolderIsTriedFirstThenTheCommonFolder()
    {
        Assert.Equal("Audio/Chinese/Common_001", ClipOf(DQCommon.PlaySoundEffect("Common:001")).Name);
        Assert.Equal("Audio/Common_002", ClipOf(DQCommon.PlaySoundEffect("Common:002")).Name);
        Assert.Equal("Audio/Chinese/", DQCommon.LocalizationAudioPath);

        // When both folders fail, the warning names both paths in the order they were tried.
        Assert.Equal(-1, DQCommon.PlaySoundEffect("Common:003"));
        Assert.True(game.LogContains("未找到  Audio Clip :Audio/Chinese/Common_003 和 Audio/Common_003", LogLevel.Warning));
    }

    /// <summary>
    /// Two different failures with the same result: the first key has a row but no sound given for
    /// it, the second is not in the table at all.
    /// </summary>
    [Theory]
    [InlineData("P007:008", "没有指定的音效资源-播放失败:P007:008")]
    [InlineData("Nope:1", "not found SoundEffect key:Nope:1")]
    public void RowsThatCannotPlayReturnMinusOneWithAWarning(string key, string line)
    {
        Assert.Equal(-1, DQCommon.PlaySoundEffect(key));
        Assert.True(game.LogContains(line, LogLevel.Warning));
    }

    [Theory]
    [InlineData("Common:047", "Audio/Wumbi_025", "Audio/Wumbi_026")]
    [InlineData("Common:048", "Audio/Wumbi_027", "Audio/Wumbi_028")]
    public void ClipListsWithAFullWidthColonSplitIntoTheirClips(string key, string first, string second)
    {
        var seen = new HashSet<string>();
        // One call plays one clip of the list, so many calls are made to let both turn up.
        for (int i = 0; i < 40; i++)
        {
            int id = DQCommon.PlaySoundEffect(key);
            Assert.NotEqual(-1, id);
            seen.Add(ClipOf(id).Name);
            // Stopped at once, so that the sound still playing cannot get in the way of the next
            // round.
            DQCommon.StopSoundEffect(key);
        }

        // Equal sets mean that both clips came up and nothing else did, such as a path left
        // unsplit at the full-width colon.
        Assert.Equal(new HashSet<string> { first, second }, seen);
    }

    /// <summary>
    /// Played normally, the button would block the popup. A one-shot is not tracked under its key,
    /// so the key reads as not playing and the popup starts.
    /// </summary>
    [Fact]
    public void AOneShotHasNoIdAndLeavesTheKeyAsItWas()
    {
        DQCommon.PlaySoundEffectOneShot("Common:button");
        Assert.False(DQCommon.IsPlaySoundEffect("Common:button"));
        Assert.NotEqual(-1, DQCommon.PlaySoundEffect("Common:popup"));
    }

    [Fact]
    public void FadingOutEndsWithTheKeyStoppedAndFadingInReachesFullVolume()
    {
        // Fading out a key that is not playing must do nothing, and above all must not start it.
        DQCommon.stopSoundFadeOut("P004:011", 0.5f);
        Assert.False(DQCommon.IsPlaySoundEffect("P004:011"));

        DQCommon.playSoundFadeIn("P004:011", true, 0.5f);
        // The effect started last is at the end of the list. Its source is kept so that the volume
        // can be followed through the fade.
        AudioSource source = QVSound2D.FindEffect(QVSound2D.Instance!.Effects.Last().KeyEffectId)!.Source;
        Assert.True(DQCommon.IsPlaySoundEffect("P004:011"));
        Assert.Equal(0f, source.Volume);
        // Halfway through the half-second fade the volume lies between its ends; the next wait
        // goes past the end, where it must be exactly 1.
        game.StepSeconds(0.25f, TestFrame.Time);
        Assert.InRange(source.Volume, 0.1f, 0.99f);
        game.StepSeconds(0.5f, TestFrame.Time);
        Assert.Equal(1f, source.Volume);

        DQCommon.stopSoundFadeOut("P004:011", 0.5f);
        game.StepSeconds(0.25f, TestFrame.Time);
        // During the fade-out the key still counts as playing; it is stopped only when the fade is
        // over.
        Assert.True(DQCommon.IsPlaySoundEffect("P004:011"));
        game.StepSeconds(0.5f, TestFrame.Time);
        Assert.False(DQCommon.IsPlaySoundEffect("P004:011"));
    }

    [Fact]
    public void TheTableHoldsItsRowsInOrder()
    {
        List<SoundTemplate> rows = SoundTemplate.Lis();
        Assert.Equal(184, rows.Count);
        Assert.Equal("Common:button", rows[0].key);
        Assert.Equal(62, SoundTemplate.Lis("Common").Count);
        // A row's number need not match its clip: key 016 plays Common_017, so clip names must be
        // read from the table and not worked out from the key.
        Assert.Equal("Common_017", SoundTemplate.Tem("Common", "016")!.Name);
        Assert.Equal(5, rows.Count(r => r.IsLoop && r.Category == "BGM"));
        Assert.Equal(3, rows.Count(r => r.Category == "vo"));
    }
}
