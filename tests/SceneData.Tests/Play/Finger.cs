using System.Numerics;
using Engine.Input;

namespace SceneData.Tests.Play;

/// <summary>A finger held on the screen: it moves a frame at a time, as a page sends its moves, until it is lifted.</summary>
internal sealed class Finger
{
    private readonly Play play;

    internal Finger(Play play, int id, Vector2 at)
    {
        this.play = play;
        Id = id;
        At = at;
    }

    public int Id { get; }

    public Vector2 At { get; private set; }

    public Finger MoveTo(Vector2 to, int frames = Play.MoveFrames)
    {
        Vector2 from = At;
        for (int i = 1; i <= frames; i++)
        {
            At = Vector2.Lerp(from, to, i / (float)frames);
            Input.Feed.PointerMove(Id, At);
            play.Game.Step();
        }

        return this;
    }

    public Finger MoveBy(Vector2 delta, int frames = Play.MoveFrames) => MoveTo(At + delta, frames);

    /// <summary>Keeps the finger still for a while.</summary>
    public Finger Hold(float seconds)
    {
        play.Game.StepSeconds(seconds);
        return this;
    }

    public void Lift()
    {
        Input.Feed.PointerUp(Id, At);
        play.Game.Step();
    }
}
