/*
 * Numbers three kinds of trigger explicitly, with Point as the default value.
 */
namespace KRLibraryEngynUGUI;

public enum TriggerType
{
    Point = 0,
    Circle = 1,
    Range = 2,
}
