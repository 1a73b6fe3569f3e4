using System.Collections;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>A held load's scene as far as it is built: its parts still to come and the behaviours waiting for their creation calls.</summary>
internal sealed class PreparedScene(SceneDefinition definition)
{
    public SceneDefinition Definition { get; } = definition;

    public Scene Scene { get; } = new(definition.Name, definition.BuildIndex);

    public IEnumerator? Parts { get; set; }

    public List<Behaviour> Waiting { get; set; } = new();

    public bool Whole { get; set; }

    /// <summary>How many of the waiting behaviours have read ahead.</summary>
    public int ReadUpTo { get; set; }
}
