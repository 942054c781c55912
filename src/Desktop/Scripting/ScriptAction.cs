/*
 * Lists the step kinds; renaming Click, Press, Release or Move breaks InputScript's lookup by name
 * at run time.
 */
namespace Desktop.Scripting;

public enum ScriptAction
{
    Click,
    Press,
    Release,
    Move,
    Drag,
    Wheel,
    Key,
    Type,
    Screenshot,
    Quit,
}
