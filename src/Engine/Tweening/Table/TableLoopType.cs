/*
 * Names the repeat modes that a tween table's "looptype" can select.
 */
namespace Engine.Tweening.Table;

public enum TableLoopType
{
    None,
    Loop,
    PingPong,
}
