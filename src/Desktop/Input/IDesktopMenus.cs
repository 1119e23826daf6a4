using Raylib_cs;

namespace Desktop.Input;

/// <summary>The desktop's own menus as the input mapping sees them.</summary>
public interface IDesktopMenus
{
    /// <summary>
    /// Sees the frame's pressed keys before the game does; true while a menu owns the keyboard and gamepad
    /// this frame (the pointer then only clicks buttons, and the animal stands still).
    /// </summary>
    bool TakeInput(List<KeyboardKey> pressedKeys);

    /// <summary>A page waits for the key or button to bind: the next press is its answer and nothing else's.</summary>
    bool Capturing { get; }

    /// <summary>A desktop action was pressed in play: the map, the corner map, or the menu key that no button took.</summary>
    void OnAction(ControlAction action);
}
