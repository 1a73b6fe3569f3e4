using Engine.Randomness;
using Engine.Skeletal;
using Engine.Timing;

namespace PetHouse.Game.House.Pets;

/// <summary>
/// The game's layer over one skeleton's animation state: named animations on fixed tracks, a kept speed per
/// track, and play, queue, clear and reset. A skeleton without usable data makes every call a no-op.
/// </summary>
public sealed class SkeloAnimationsController
{
    public SkeletonAnimation? skeletonAnimation;
    // The tracks the game's animations use (0 to 2, a few more for lists numbered on): their
    // objects and the map's room are made with the controller, so a toy's first animation in
    // play allocates nothing. A track still starts on the skeleton at its first use.
    private const int MadeTracks = 4;

    public Dictionary<int, SkeloTrack> tracks = new(MadeTracks);
    public int aniInd;
    public TrackEntry? trackableEntry;
    private readonly SkeloTrack[] madeTracks = new SkeloTrack[MadeTracks];

    public SkeloAnimationsController(SkeletonAnimation? skeletonAnimation)
    {
        this.skeletonAnimation = skeletonAnimation;
        for (int i = 0; i < MadeTracks; i++)
        {
            madeTracks[i] = new SkeloTrack(i);
        }
    }

    private AnimationState? State => skeletonAnimation is { } s && s != null ? s.AnimationState : null;

    public SkeloTrack GetTrack(int n)
    {
        if (tracks.TryGetValue(n, out SkeloTrack? found))
        {
            return found;
        }

        SkeloTrack track = n >= 0 && n < MadeTracks ? madeTracks[n] : new SkeloTrack(n);
        track.setAnimation(State?.AddEmptyAnimation(n, 0f, 0f));
        tracks[n] = track;
        return track;
    }

    public TrackEntry? PlayAni(SkeloAni? ani, bool loop)
    {
        if (ani is null)
        {
            return null;
        }

        SkeloTrack track = GetTrack(ani.ind);
        TrackEntry? entry = Resolve(ani) is { } name ? State?.SetAnimation(ani.ind, name, loop) : null;
        if (entry is not null)
        {
            track.setAnimation(entry);
        }

        return entry;
    }

    /// <summary>Queues after the current entry; the given speed applies to the track and the entry now playing.</summary>
    public TrackEntry? AddToPlaySequence(SkeloAni? ani, bool loop, float delay, float timeScale)
    {
        if (ani is null)
        {
            return null;
        }

        SkeloTrack track = GetTrack(ani.ind);
        track.setTimeScale(timeScale);
        return Resolve(ani) is { } name ? State?.AddAnimation(ani.ind, name, loop, delay) : null;
    }

    public void PlayRandomAni(IReadOnlyList<SkeloAni>? list, bool loop)
    {
        if (list is null || list.Count == 0)
        {
            return;
        }

        PlayAni(list[Rng.Range(0, list.Count)], loop);
    }

    public void ClearTrack(SkeloTrack? track)
    {
        if (track is null)
        {
            return;
        }

        State?.ClearTrack(track.index);
        track.setAnimation(State?.AddEmptyAnimation(track.index, 0f, 0f));
    }

    /// <summary>Stops the track and snaps the bones back to the setup pose at once.</summary>
    public void ResetTrack(SkeloTrack? track)
    {
        if (track is null)
        {
            return;
        }

        State?.ClearTrack(track.index);
        if (skeletonAnimation is { } s && s != null && s.Skeleton is not null)
        {
            s.Skeleton.SetToSetupPose();
            s.Update(Time.DeltaTime);
        }

        track.setAnimation(State?.AddEmptyAnimation(track.index, 0f, 0f));
    }

    public void RemoveAnimation(SkeloAni? ani)
    {
        if (ani is not null)
        {
            ResetTrack(GetTrack(ani.ind));
        }
    }

    // Per track: the entry playing, those it mixes from and the one queued after it, and those
    // ended within the frame that wait to go back to the pool.
    private const int EntriesPerTrack = 8;

    /// <summary>Pools the entries <paramref name="trackCount"/> tracks use at their busiest, made now rather than in play.</summary>
    public void ReserveEntries(int trackCount) => State?.Reserve(trackCount, trackCount * EntriesPerTrack);

    public void SetTrackableEntry(TrackEntry? entry) => trackableEntry = entry;

    public void PlayAniFromRef(AnimationReferenceAsset? reference, bool loop)
    {
    }

    public SkeloAni AddRef(AnimationReferenceAsset? reference) => new(reference, aniInd++);

    public SkeloAni AddRef(AnimationReferenceAsset? reference, int track)
    {
        aniInd = track + 1;
        return new SkeloAni(reference, track);
    }

    public SkeloAni AddRef(string name, int track)
    {
        aniInd = track + 1;
        return new SkeloAni(name, track);
    }

    public List<SkeloAni> AddRef(IEnumerable<AnimationReferenceAsset?> references, int track)
    {
        aniInd = track + 1;
        return references.Select(r => new SkeloAni(r, track)).ToList();
    }

    private static string? Resolve(SkeloAni ani)
    {
        string? name = ani.refAni?.animationName;
        if (string.IsNullOrEmpty(name))
        {
            // An animation known only by name has no play operation here.
            return null;
        }

        return name;
    }
}
