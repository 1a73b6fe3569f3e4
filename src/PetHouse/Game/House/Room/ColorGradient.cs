using Engine.Rendering;

namespace PetHouse.Game.House.Room;

/// <summary>A colour gradient over time: colour keys blended linearly, held before the first key and after the last.</summary>
[Serializable]
public sealed class ColorGradient
{
    /// <summary>One colour at one point of the gradient (0..1).</summary>
    [Serializable]
    public record struct Key(float time, Color color);

    public List<Key> keys = [];

    public Color Evaluate(float time)
    {
        if (keys.Count == 0)
        {
            return Color.White;
        }

        Key previous = keys[0];
        if (time <= previous.time)
        {
            return previous.color;
        }

        for (int i = 1; i < keys.Count; i++)
        {
            Key next = keys[i];
            if (time <= next.time)
            {
                float span = next.time - previous.time;
                return span <= 0f ? next.color : Color.Lerp(previous.color, next.color, (time - previous.time) / span);
            }

            previous = next;
        }

        return previous.color;
    }
}
