/*
 * Declares the callback shape that passes a scene object with its pointer event.
 */
using Engine.Core;
using Engine.UI;

#pragma warning disable CA1050 // the UI support library's listener lives in the global namespace
public delegate void VoidDelegate1(SceneObject go, PointerEventData eventData);
#pragma warning restore CA1050
