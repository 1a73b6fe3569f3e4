using Engine.Skeletal;

namespace PetHouse.Game.House.Pets;

/// <summary>One track of one skeleton: its current entry and the speed the layer gives each entry it starts.</summary>
public sealed class SkeloTrack
{
    public TrackEntry? track;
    public int index;
    public float timeScale = 1f;

    public SkeloTrack(int index) => this.index = index;

    public void setAnimation(TrackEntry? entry)
    {
        track = entry;
        if (entry is { } e)
        {
            e.TimeScale = timeScale;
        }
    }

    public void setTimeScale(float s)
    {
        timeScale = s;
        if (track is { } e)
        {
            e.TimeScale = s;
        }
    }

    public void pause()
    {
        if (track is { } e)
        {
            e.TimeScale = 0f;
        }
    }

    public void continueT()
    {
        if (track is { } e)
        {
            e.TimeScale = timeScale;
        }
    }
}
