using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>One UI graphic under a screen point, with what decides which is on top.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, int SortingLayerRank, int SortingOrder, int Depth, float Distance, Vector2 ScreenPosition)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
