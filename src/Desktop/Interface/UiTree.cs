using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Desktop.Interface;

/// <summary>One shown interface element of a frame, in drawing order.</summary>
public struct UiNode
{
    public GameObject Object;
    public Image? Image;
    public Text? Text;
    public Button? Button;
    public Slider? Slider;
    public Joystick? Joystick;

    /// <summary>Pixels (y down) on a screen canvas; canvas units (y up) on a world canvas.</summary>
    public UiBox Box;

    /// <summary>Signed size of one reference unit here (pixels, or canvas units in the world).</summary>
    public Vector2 Scale;

    /// <summary>Index of the nearest shown ancestor element, or -1.</summary>
    public int Parent;

    public int Canvas;

    public readonly bool IsInteractive => Button != null || Slider != null || Joystick != null;

    /// <summary>Catches the pointer (as an image does even when clear), so what lies under it gets no click.</summary>
    public readonly bool BlocksPointer => Image is { Enabled: true } || IsInteractive;
}

/// <summary>A canvas of a frame and the run of nodes it owns.</summary>
public struct UiCanvasRun
{
    public Canvas Canvas;
    public bool WorldSpace;

    /// <summary>Object's world matrix for a world canvas (canvas units are scaled by Canvas.WorldScale first).</summary>
    public Matrix4x4 World;
    public int First;
    public int Count;
}

/// <summary>
/// Lays out every shown canvas of the scene each frame: screen canvases scaled from the 1920 x 1080
/// reference to the window, world canvases in their own units. Hidden objects and disabled canvases
/// take their subtree with them.
/// </summary>
public sealed class UiTree
{
    private readonly List<UiNode> _nodes = new();
    private readonly List<UiCanvasRun> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<List<Transform>> _childScratch = new();
    private static readonly Comparison<Canvas> _bySortOrder = (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    public List<UiNode> Nodes => _nodes;

    public List<UiCanvasRun> Canvases => _canvases;

    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>Pixels per reference unit of the screen canvases.</summary>
    public float ScreenScale { get; private set; } = 1f;

    /// <summary>The player's interface size (1 = as laid out), multiplied in at every screen canvas's root.</summary>
    public float InterfaceScale { get; set; } = 1f;

    public void Build(Scene? scene, float width, float height)
    {
        _nodes.Clear();
        _canvases.Clear();
        _roots.Clear();
        Width = width;
        Height = height;
        ScreenScale = UiLayout.CanvasScale(width, height) * (InterfaceScale > 0f ? InterfaceScale : 1f);
        if (scene == null)
        {
            return;
        }
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var c = o.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled && !HasCanvasAncestor(o))
            {
                _roots.Add(c);
            }
        }
        // Stable: equal sort orders keep creation order.
        InsertionSort(_roots, _bySortOrder);
        // Screen canvases first in sort order; world canvases are drawn with the 3D view.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _roots.Count; i++)
            {
                var c = _roots[i];
                if (c.WorldSpace != (pass == 1))
                {
                    continue;
                }
                var run = new UiCanvasRun { Canvas = c, WorldSpace = c.WorldSpace, First = _nodes.Count };
                UiBox rootBox;
                UiMapping mapping;
                if (c.WorldSpace)
                {
                    var rect = c.GetComponent<UiRect>();
                    rootBox = rect != null ? UiLayout.Place(default, rect, out _) : new UiBox(-50, -50, 100, 100);
                    mapping = UiMapping.Identity;
                    run.World = c.Transform.LocalToWorld;
                }
                else
                {
                    rootBox = new UiBox(0, 0, width / ScreenScale, height / ScreenScale);
                    mapping = UiLayout.ScreenMapping(height, ScreenScale);
                }
                AddNode(c.GameObject, rootBox, mapping, -1, _canvases.Count);
                VisitChildren(c.GameObject, rootBox, mapping, _nodes.Count - 1, 0);
                run.Count = _nodes.Count - run.First;
                _canvases.Add(run);
            }
        }
    }

    private static bool HasCanvasAncestor(GameObject o)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() != null)
            {
                return true;
            }
        }
        return false;
    }

    private void VisitChildren(GameObject parent, UiBox parentBox, UiMapping parentMapping, int parentNode, int depth)
    {
        var children = parent.Transform.Children;
        if (children.Count == 0)
        {
            return;
        }
        if (_childScratch.Count <= depth)
        {
            _childScratch.Add(new List<Transform>());
        }
        var sorted = _childScratch[depth];
        sorted.Clear();
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveSelf && !children[i].GameObject.IsDestroyed)
            {
                sorted.Add(children[i]);
            }
        }
        // Insertion sort by Order keeps sibling order for equal values and allocates nothing.
        for (int i = 1; i < sorted.Count; i++)
        {
            var item = sorted[i];
            int key = OrderOf(item);
            int j = i - 1;
            while (j >= 0 && OrderOf(sorted[j]) > key)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = item;
        }
        for (int i = 0; i < sorted.Count; i++)
        {
            var child = sorted[i].GameObject;
            var rect = child.GetComponent<UiRect>();
            UiBox box;
            Vector2 pivot;
            if (rect != null)
            {
                box = UiLayout.Place(parentBox, rect, out pivot);
            }
            else
            {
                box = parentBox;
                pivot = parentBox.Center;
            }
            var mapping = UiLayout.ScaleAbout(pivot, Flat(child.Transform.LocalScale)).Then(parentMapping);
            AddNode(child, box, mapping, parentNode, _canvases.Count);
            VisitChildren(child, box, mapping, _nodes.Count - 1, depth + 1);
        }
    }

    private static int OrderOf(Transform t) => t.GameObject.GetComponent<UiRect>()?.Order ?? 0;

    private static Vector2 Flat(Vector3 s) => new(s.X, s.Y);

    private void AddNode(GameObject o, UiBox localBox, UiMapping mapping, int parent, int canvas)
    {
        var node = new UiNode
        {
            Object = o,
            Box = mapping.Apply(localBox),
            Scale = mapping.Scale,
            Parent = parent,
            Canvas = canvas,
        };
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image im when !im.IsDestroyed && im.Enabled:
                    node.Image ??= im;
                    break;
                case Text tx when !tx.IsDestroyed && tx.Enabled:
                    node.Text ??= tx;
                    break;
                case Button b when !b.IsDestroyed:
                    node.Button ??= b;
                    break;
                case Slider s when !s.IsDestroyed:
                    node.Slider ??= s;
                    break;
                case Joystick j when !j.IsDestroyed && j.Enabled:
                    node.Joystick ??= j;
                    break;
            }
        }
        _nodes.Add(node);
    }

    /// <summary>
    /// The interactive element (button, slider, joystick) that a pointer at <paramref name="pixel"/> reaches:
    /// the topmost element that catches the pointer, or its nearest interactive ancestor; -1 for none.
    /// </summary>
    public int HitTest(Vector2 pixel)
    {
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            var run = _canvases[c];
            if (run.WorldSpace)
            {
                continue;
            }
            for (int i = run.First + run.Count - 1; i >= run.First; i--)
            {
                var n = _nodes[i];
                if (!n.BlocksPointer || !n.Box.Contains(pixel))
                {
                    continue;
                }
                for (int k = i; k >= 0; k = _nodes[k].Parent)
                {
                    if (_nodes[k].IsInteractive)
                    {
                        return k;
                    }
                }
                return -1;
            }
        }
        return -1;
    }

    /// <summary>Index of the node drawn for an object, or -1.</summary>
    public int IndexOf(GameObject o)
    {
        for (int i = 0; i < _nodes.Count; i++)
        {
            if (_nodes[i].Object == o)
            {
                return i;
            }
        }
        return -1;
    }

    private static void InsertionSort<T>(List<T> list, Comparison<T> cmp)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && cmp(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
