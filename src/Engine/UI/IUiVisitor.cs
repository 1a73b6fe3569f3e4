namespace Engine.UI;

/// <summary>What the UI walk does at each active graphic: draw it, or test it for a pointer.</summary>
internal interface IUiVisitor
{
    void Visit(Graphic graphic, in UiDrawContext context);
}
