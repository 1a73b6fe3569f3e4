namespace KRLibraryEngynUGUI;

/// <summary>Asked before a drag begins; false keeps the object still for this frame.</summary>
public delegate bool DragValidCheck();
