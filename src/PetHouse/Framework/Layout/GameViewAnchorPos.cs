/*
 * Names the nine points GameViewAnchor can pin to; it throws on other values.
 */
#pragma warning disable CA1050 // the UI support library's types live in the global namespace
public enum GameViewAnchorPos
#pragma warning restore CA1050
{
    Top_Left = 0,
    Top_Right = 1,
    Top = 2,
    Left = 3,
    Right = 4,
    Bottom = 5,
    Bottom_Left = 6,
    Bottom_Right = 7,
    Center = 8,
}
