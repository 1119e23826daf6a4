namespace Desktop.Menus;

/// <summary>Which of the desktop's pages is open.</summary>
public enum MenuPage
{
    None,
    Pause,
    Controls,
    Journal,
    Map,
}
