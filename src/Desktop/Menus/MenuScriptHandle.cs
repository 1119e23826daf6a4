using Desktop.Input;
using Engine;

namespace Desktop.Menus;

/// <summary>The pages reached by name from a run's input script ("T call OpenPauseMenu").</summary>
public sealed class MenuScriptHandle : Behaviour
{
    internal DesktopMenus? Menus { get; set; }

    public void OpenPauseMenu() => Menus?.OpenPause();

    public void OpenControlsPage()
    {
        Menus?.OpenPause();
        Menus?.ShowControls();
    }

    public void OpenJournal()
    {
        Menus?.OpenPause();
        Menus?.ShowJournal();
    }

    public void OpenMap() => Menus?.OnAction(ControlAction.Map);
}
