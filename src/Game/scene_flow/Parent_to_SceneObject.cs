using Engine;

namespace Game.scene_flow;

/// <summary>Attaches its object to the scene object of the given name at start, keeping where it is in the world.</summary>
public sealed class Parent_to_SceneObject : Behaviour
{
    public string Parent_name = "";

    protected override void Start()
    {
        var parent = FindObject(Parent_name);
        if (parent != null)
        {
            Transform.SetParent(parent.Transform, keepWorld: true);
        }
    }
}
