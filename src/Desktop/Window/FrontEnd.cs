using System.Numerics;
using Desktop.Input;
using Desktop.Interface;
using Desktop.Menus;
using Desktop.Rendering;
using Engine;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// Everything that turns a running scene into a picture each frame: the 3D view with its effects, the
/// world-space and screen interface, full-screen overlays and the front-end's own signs (pause,
/// storage warning, frame statistics). Also owns the input mapping that reads the interface it drew.
/// </summary>
public sealed class FrontEnd : IDisposable
{
    private readonly GameRuntime _runtime;
    private readonly FontAtlas _regular;
    private readonly FontAtlas _bold;
    private readonly TextureLibrary _textures;
    private readonly SceneRenderer _renderer;
    private readonly PostEffects _post;
    private readonly UiPainter _painter;
    private readonly List<ScreenOverlay> _overlays = new();
    private readonly Action<ViewSetup> _drawWorldUi;
    private readonly Action _drawGlow;
    private readonly string _statsFormat = "{0} fps  {1} calls  {2} tris  {3} inst  {4} chunks  {5} particles  q{6}";
    private string _statsText = "";
    private double _statsAt;
    private readonly FrameRateMeter _frameRate = new();
    private long _lastDraw;

    private Scene? _picturesOf;
    private int _framesWithoutView;
    private int _viewSteps;

    /// <summary>
    /// On a software renderer the 3D view's first use (its multisampled target, then the glow's targets and
    /// blur) held a world's first frame by about a tenth of a second. A screen without a view (the loading
    /// screen, while the world is made) goes through it ahead, one step a frame, and clears over it after.
    /// </summary>
    private void WarmView(int width, int height, Engine.Rendering.QualitySettings quality)
    {
        if (_viewSteps < 2 && ++_framesWithoutView >= 10)
        {
            WarmViewStep(width, height, quality);
        }
    }

    private void WarmViewStep(int width, int height, Engine.Rendering.QualitySettings quality)
    {
        _post.Begin(width, height, quality.RenderScale, quality.AntiAliasing);
        _post.End(false, 0f, _viewSteps == 1 && quality.BloomAvailable, 1f, static () => { });
        _viewSteps++;
    }

    /// <summary>
    /// Goes through the 3D view's first use at once, outside any frame: for a start straight into a world,
    /// while the load waits for the world's preparation. The first frame draws over the whole window.
    /// </summary>
    public void WarmViewNow()
    {
        while (_viewSteps < 2)
        {
            WarmViewStep(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), _runtime.Services.Quality);
        }
    }

    /// <summary>
    /// Begins drawing every picture the scene's interface names, on other cores, before the scene's first frame
    /// is drawn (after its starts, which set some of them, such as the creatures' icons); null when begun before.
    /// </summary>
    private SpritesDrawing? StartPictures(Scene scene)
    {
        if (ReferenceEquals(scene, _picturesOf))
        {
            return null;
        }
        _picturesOf = scene;
        // What the first frame draws must not be cut up a second time beside what is already cut.
        _renderer.UploadStaged();
        var images = new List<Engine.UI.Image>();
        scene.FindComponents(images, includeInactive: true);
        var names = new List<string>();
        foreach (var image in images)
        {
            if (image.Sprite is { Length: > 0 } n)
            {
                names.Add(n);
            }
        }
        return _textures.StartDrawing(names);
    }

    /// <summary>
    /// Gets what a scene's first picture needs ready (the pictures its interface names, the map of a world)
    /// so that the picture shows them drawn; cheap once they are.
    /// </summary>
    public void Prepare(Scene scene)
    {
        var pictures = StartPictures(scene);
        // The map's first look at the world attaches its colliders to the physics world, one by one on this
        // thread: the pictures are drawn on the other cores meanwhile.
        Menus?.BuildMapIfDue();
        if (pictures != null)
        {
            _textures.Upload(pictures);
        }
    }

    /// <param name="fonts">The regular and bold fonts rasterised ahead (see <see cref="RasteriseFonts"/>); made here without.</param>
    public FrontEnd(GameRuntime runtime, IInputDevice device, Task<(RasterisedFont? Regular, RasterisedFont? Bold)>? fonts = null)
    {
        _runtime = runtime;
        var (regular, bold) = (fonts ?? RasteriseFonts()).GetAwaiter().GetResult();
        _regular = regular is { } r ? FontAtlas.Upload(r) : Fallback(runtime.Log);
        _bold = bold is { } b ? FontAtlas.Upload(b) : _regular;
        _textures = new TextureLibrary(runtime.Log);
        _renderer = new SceneRenderer(_textures);
        _post = new PostEffects();
        _painter = new UiPainter(_regular, _bold, _textures);
        Ui = new UiTree();
        Input = new InputMapper(runtime, device, Ui);
        _drawWorldUi = DrawWorldCanvases;
        _drawGlow = _renderer.DrawGlow;
    }

    /// <summary>Rasterises the shipped fonts on other cores; no window is needed for that, so it can run while one opens.</summary>
    public static Task<(RasterisedFont? Regular, RasterisedFont? Bold)> RasteriseFonts()
    {
        var regular = Task.Run(() => FontAtlas.Rasterise(Desktop.Assets.ShippedAssets.Read(Desktop.Assets.ShippedAssets.FontRegular)));
        var bold = Task.Run(() => FontAtlas.Rasterise(Desktop.Assets.ShippedAssets.Read(Desktop.Assets.ShippedAssets.FontBold)));
        return Task.WhenAll(regular, bold).ContinueWith(_ => (regular.Result, bold.Result), TaskScheduler.Default);
    }

    private static FontAtlas Fallback(GameLog log)
    {
        log.Warn("the shipped font cannot be read: texts use raylib's built-in font, without Cyrillic letters");
        return FontAtlas.BuiltIn();
    }

    public UiTree Ui { get; }

    public InputMapper Input { get; }

    public SceneRenderer Renderer => _renderer;

    /// <summary>The desktop's own pages (pause menu, controls, map), when the window has them.</summary>
    public DesktopMenus? Menus { get; set; }

    private int _mapVersion;

    /// <summary>Shows frame statistics in a corner (F3).</summary>
    public bool ShowStats { get; set; }

    /// <summary>Where the listener stands: the camera that was drawn last.</summary>
    public Vector3 ListenerPosition => _renderer.ActiveCamera is { IsDestroyed: false } c ? c.Transform.Position : Vector3.Zero;

    /// <summary>Which way the listener's right ear points.</summary>
    public Vector3 ListenerRight => _renderer.ActiveCamera is { IsDestroyed: false } c ? c.Transform.Right : Vector3.UnitX;

    /// <summary>Lays out and draws the frame, leaving the drawing open (EndDrawing is the caller's, so it can take a screenshot first).</summary>
    public void Draw(string? warning)
    {
        long tick = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_lastDraw != 0)
        {
            _frameRate.Add(System.Diagnostics.Stopwatch.GetElapsedTime(_lastDraw, tick).TotalSeconds);
        }
        _lastDraw = tick;
        var scene = _runtime.ActiveScene;
        if (scene != null)
        {
            if (ReferenceEquals(scene, _picturesOf))
            {
                // From the scene's second frame on: the first is on screen already.
                _renderer.WarmUp(scene, 3.0);
            }
            Prepare(scene);
        }
        var quality = _runtime.Services.Quality;
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        if (Menus != null)
        {
            Ui.InterfaceScale = Menus.Settings.InterfaceScale;
            if (Menus.BuiltMap is { } map && Menus.MapVersion != _mapVersion)
            {
                _textures.SetSprite(DesktopMenus.MapSprite, map.Pixels, map.Resolution);
                _mapVersion = Menus.MapVersion;
            }
        }
        Ui.Build(scene, sw, sh);
        _renderer.Collect(scene, _runtime.Clock.FrameDeltaTime, quality.ParticleFactor);
        _painter.ResetStats();

        Raylib.BeginDrawing();
        var cam = _renderer.ActiveCamera;
        if (cam != null)
        {
            _post.Begin(rw, rh, quality.RenderScale, quality.AntiAliasing);
            _renderer.Draw3D(_post.ViewWidth, _post.ViewHeight, quality, _drawWorldUi);
            bool bloom = cam.Bloom.Enabled && quality.BloomAvailable;
            _post.End(cam.Grayscale.Enabled, cam.Grayscale.RampOffset, bloom, cam.Bloom.Intensity, _renderer.HasGlow ? _drawGlow : null);
        }
        else
        {
            WarmView(rw, rh, quality);
            Raylib.ClearBackground(new Color(16, 20, 18, 255));
        }

        _painter.PressedButton = Input.PressedButton;
        _painter.Stick = _runtime.Services.Input.Stick;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var runs = Ui.Canvases;
        // An open menu page sits above the fades: a garage fade frozen by the pause must not dim the menu.
        bool menuOnTop = Menus is { Page: not MenuPage.None };
        bool overlaysDrawn = false;
        for (int i = 0; i < runs.Count; i++)
        {
            if (runs[i].WorldSpace)
            {
                continue;
            }
            if (menuOnTop && !overlaysDrawn && runs[i].Canvas.GameObject.Name == DesktopMenus.CanvasName)
            {
                DrawOverlays(scene, sw, sh);
                overlaysDrawn = true;
            }
            _painter.DrawRun(Ui, runs[i], UiSurface.Screen);
        }
        DrawMapMarkers();
        DrawHunterArrows(sw, sh);
        if (!overlaysDrawn)
        {
            DrawOverlays(scene, sw, sh);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        if (Input.Paused && Menus is not { Page: not MenuPage.None })
        {
            DrawPauseSign(sw, sh);
        }
        if (warning != null)
        {
            DrawBanner(warning, sw);
        }
        if (ShowStats)
        {
            DrawStats(quality.Level);
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The animal's arrow on each map shown this frame.</summary>
    private void DrawMapMarkers()
    {
        if (Menus?.BuiltMap == null || Menus.PlayerOnMap() is not { } at)
        {
            return;
        }
        DrawMarker(Menus.FullMapImage, at.Uv, at.Heading);
        DrawMarker(Menus.CornerMapImage, at.Uv, at.Heading);
    }

    private void DrawMarker(GameObject? image, Vector2 uv, Vector2 heading)
    {
        int i = image == null ? -1 : Ui.IndexOf(image);
        if (i < 0)
        {
            return;
        }
        var box = Ui.Nodes[i].Box;
        var p = new Vector2(box.X + Math.Clamp(uv.X, 0f, 1f) * box.Width, box.Y + Math.Clamp(uv.Y, 0f, 1f) * box.Height);
        float r = MathF.Max(6f, box.Width * 0.028f);
        // A dark rim (the same arrow a little larger) keeps it readable on snow and on sand.
        DrawArrow(p, heading, r * 1.35f, new Color(0, 0, 0, 230));
        DrawArrow(p, heading, r, new Color(255, 90, 50, 255));
    }

    private readonly List<Vector3> _hunters = new();

    /// <summary>
    /// An arrow at the screen's edge for each creature hunting the animal from out of sight, pointing the way
    /// to it, so a bite from behind is seen coming. Only in play: not over the garage, a menu or the death.
    /// </summary>
    private void DrawHunterArrows(int sw, int sh)
    {
        if (Menus is not { Page: MenuPage.None } menus || menus.GameState is not { GarageOpen: false, GameDisplayHidden: false } game
            || !_renderer.HasCamera)
        {
            return;
        }
        _hunters.Clear();
        game.Hunters(_hunters);
        if (_hunters.Count == 0)
        {
            return;
        }
        var view = _renderer.View;
        float k = UiLayout.CanvasScale(sw, sh);
        float r = 20f * k;
        for (int i = 0; i < _hunters.Count; i++)
        {
            if (EdgeArrow.Place(view, _hunters[i], sw, sh, r * 2.4f, out var at, out var heading))
            {
                DrawArrow(at, heading, r * 1.3f, new Color(0, 0, 0, 220));
                DrawArrow(at, heading, r, new Color(235, 60, 40, 255));
            }
        }
    }

    /// <summary>An arrowhead about <paramref name="p"/>, pointing along <paramref name="heading"/> (face culling is off here).</summary>
    private static void DrawArrow(Vector2 p, Vector2 heading, float r, Color color)
    {
        var side = new Vector2(-heading.Y, heading.X);
        var tip = p + heading * r * 1.4f;
        var back = p - heading * r * 0.35f;
        Raylib.DrawTriangle(tip, p - heading * r + side * r * 0.9f, back, color);
        Raylib.DrawTriangle(tip, back, p - heading * r - side * r * 0.9f, color);
    }

    private readonly List<(int Run, float Distance)> _worldRuns = new();
    private readonly List<Matrix4x4> _worldPlaces = new();
    private readonly List<ScreenExtent> _worldExtents = new();
    private readonly List<float> _worldLifts = new();
    private static readonly Comparison<(int Run, float Distance)> _nearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Space kept between two labels lifted apart, in normalised screen height (about 4 pixels at 720).</summary>
    private const float LabelGap = 0.012f;

    /// <summary>Tallest a label in the world is drawn, in normalised screen height (about 86 pixels at 720).</summary>
    private const float MaxLabelHeight = 0.24f;

    /// <summary>
    /// The labels in the world (creatures' names and health, food icons, floating numbers), each turned to face
    /// the camera so it reads from any side, and lifted clear of a nearer one it would run into on screen.
    /// </summary>
    private void DrawWorldCanvases(ViewSetup view)
    {
        var runs = Ui.Canvases;
        float far = view.Far;
        var cam = _renderer.ActiveCamera;
        var facing = cam != null ? cam.Transform.Rotation : Quaternion.Identity;
        _worldRuns.Clear();
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (!run.WorldSpace)
            {
                continue;
            }
            float d = Vector3.Distance(run.World.Translation, view.Position);
            if (d > far || cam != null && !cam.IsVisibleAt(run.Canvas.GameObject.Layer, d))
            {
                continue;
            }
            _worldRuns.Add((i, d));
        }
        _worldRuns.Sort(_nearFirst);
        _worldPlaces.Clear();
        _worldExtents.Clear();
        for (int k = 0; k < _worldRuns.Count; k++)
        {
            var run = runs[_worldRuns[k].Run];
            Matrix4x4.Decompose(run.World, out var scale, out _, out var at);
            var turn = Matrix4x4.CreateFromQuaternion(facing) * Matrix4x4.CreateTranslation(at);
            var place = Matrix4x4.CreateScale(scale) * turn;
            var extent = ExtentOnScreen(run, place, run.Canvas.WorldScale, view);
            float fit = LabelSpacing.FitFactor(extent, MaxLabelHeight);
            if (fit < 1f)
            {
                place = Matrix4x4.CreateScale(scale * fit) * turn;
                extent = ExtentOnScreen(run, place, run.Canvas.WorldScale, view);
            }
            _worldPlaces.Add(place);
            _worldExtents.Add(extent);
        }
        LabelSpacing.Resolve(_worldExtents, _worldLifts, LabelGap);
        float halfHeight = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        // Over the scene, far ones first: a tree, a rock or the creature's own head must not hide its name,
        // its health or the number a hit floats, and a nearer label stays on top of a farther one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        for (int k = _worldRuns.Count - 1; k >= 0; k--)
        {
            var run = runs[_worldRuns[k].Run];
            var place = _worldPlaces[k];
            if (_worldLifts[k] > 0f)
            {
                // A lift in screen units is this many world units up at the label's depth.
                float depth = MathF.Max(Vector3.Dot(place.Translation - view.Position, view.Forward), view.Near);
                place.Translation += view.Up * (_worldLifts[k] * depth * halfHeight);
            }
            _painter.DrawRun(Ui, run, UiSurface.InWorld(place, run.Canvas.WorldScale));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// What a world canvas shows, on screen: its pictures' boxes and its texts' letters (a name centred in a wide
    /// line is as wide as the name), in normalised units; nothing for a canvas that shows nothing or lies behind.
    /// </summary>
    private ScreenExtent ExtentOnScreen(in UiCanvasRun run, Matrix4x4 place, float unit, ViewSetup view)
    {
        float left = float.MaxValue, bottom = float.MaxValue, right = float.MinValue, top = float.MinValue;
        var nodes = Ui.Nodes;
        for (int i = run.First; i < run.First + run.Count; i++)
        {
            var n = nodes[i];
            var box = n.Box;
            if (box.Width <= 0.01f || box.Height <= 0.01f)
            {
                continue;
            }
            if (n.Text is { } text && !string.IsNullOrEmpty(text.Value))
            {
                float size = text.FontSize * MathF.Abs(n.Scale.Y);
                float w = MathF.Min(box.Width, TextLayout.Measure(text.Value, 0, text.Value.Length, size, text.Bold ? _bold : _regular));
                float x0 = text.Align switch
                {
                    TextAlign.Left => box.X,
                    TextAlign.Right => box.Right - w,
                    _ => box.X + (box.Width - w) * 0.5f,
                };
                float cy = box.Y + box.Height * 0.5f;
                box = new UiBox(x0, cy - size * 0.5f, w, size);
            }
            else if (n.Image == null)
            {
                continue;
            }
            for (int c = 0; c < 4; c++)
            {
                var corner = new Vector3((c % 2 == 0 ? box.X : box.Right) * unit, (c < 2 ? box.Y : box.Top) * unit, 0f);
                var clip = Vector4.Transform(new Vector4(Vector3.Transform(corner, place), 1f), view.ViewProjection);
                if (clip.W <= 1e-4f)
                {
                    return ScreenExtent.None;
                }
                float x = clip.X / clip.W, y = clip.Y / clip.W;
                left = MathF.Min(left, x);
                right = MathF.Max(right, x);
                bottom = MathF.Min(bottom, y);
                top = MathF.Max(top, y);
            }
        }
        return left <= right ? new ScreenExtent(left, bottom, right, top) : ScreenExtent.None;
    }

    /// <summary>Full-screen tints (the fade to and from black), over the interface.</summary>
    private void DrawOverlays(Scene? scene, int sw, int sh)
    {
        if (scene == null)
        {
            return;
        }
        _overlays.Clear();
        scene.FindComponents(_overlays);
        for (int i = 0; i < _overlays.Count; i++)
        {
            var o = _overlays[i];
            if (!o.IsActiveAndEnabled || o.Color.A <= 0.001f)
            {
                continue;
            }
            var color = UiPainter.ToColor(o.Color);
            if (o.Texture is { Length: > 0 } name && _textures.Sprite(name) is { } tex)
            {
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0f, color);
            }
            else
            {
                Raylib.DrawRectangle(0, 0, sw, sh, color);
            }
        }
    }

    private void DrawPauseSign(int sw, int sh)
    {
        Raylib.DrawRectangle(0, 0, sw, sh, new Color(0, 0, 0, 110));
        bool russian = Menus is { GameState.Russian: true };
        float k = UiLayout.CanvasScale(sw, sh);
        float w = 560 * k, h = 220 * k;
        var box = new UiBox((sw - w) * 0.5f, (sh - h) * 0.5f, w, h);
        Raylib.DrawRectangleRounded(new Rectangle(box.X, box.Y, w, h), 0.2f, 8, new Color(20, 24, 28, 220));
        float bar = 22 * k, gap = 18 * k, barH = 80 * k;
        float bx = box.X + w * 0.5f - bar - gap * 0.5f, by = box.Y + 28 * k;
        Raylib.DrawRectangleRounded(new Rectangle(bx, by, bar, barH), 0.4f, 4, Color.White);
        Raylib.DrawRectangleRounded(new Rectangle(bx + bar + gap, by, bar, barH), 0.4f, 4, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _painter.DrawText(UiSurface.Screen, new UiBox(box.X, by + barH + 8 * k, w, 60 * k), russian ? "Пауза" : "Paused", 52 * k, 1f, TextAlign.Center, true, Color4.White);
        _painter.DrawText(UiSurface.Screen, new UiBox(box.X, by + barH + 62 * k, w, 36 * k), ResumeLine(russian), 28 * k, 1f, TextAlign.Center, false, new Color4(1, 1, 1, 0.75f));
        _painter.EndBatch();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private readonly TextCache<(string Key, bool Russian)> _resumeLine = new();

    /// <summary>The pause sign's line names the pause key as bound; made again only when the binding or the language changes.</summary>
    private string ResumeLine(bool russian) =>
        _resumeLine.Get((Input.Bindings.KeyName(ControlAction.Pause), russian), static k => k.Key + (k.Russian ? " — продолжить" : " — continue"));

    /// <summary>Seconds of play the warning stays a full-width banner before it shrinks to a corner note.</summary>
    public const double BannerSeconds = 8;

    private string? _bannerText;
    private double _bannerSince;

    private void DrawBanner(string text, int sw)
    {
        float k = UiLayout.CanvasScale(sw, Raylib.GetScreenHeight());
        if (!ReferenceEquals(text, _bannerText))
        {
            // A warning that comes up during play gets its own seconds as a full banner.
            _bannerText = text;
            _bannerSince = _bannerText == null ? 0 : _runtime.Clock.UnscaledTime;
        }
        bool full = _runtime.Clock.UnscaledTime - _bannerSince < BannerSeconds;
        float h = full ? MathF.Max(28f, 54f * k) : MathF.Max(18f, 30f * k);
        float size = h * (full ? 0.5f : 0.55f);
        float w = full ? sw : MathF.Min(sw, TextLayout.Measure(text, 0, text.Length, size, _bold) + h);
        float x = sw - w;
        Raylib.DrawRectangle((int)x, 0, (int)w, (int)h, new Color(150, 28, 28, full ? 215 : 170));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _painter.DrawText(UiSurface.Screen, new UiBox(x, 0, w, h), text, size, 1f, TextAlign.Center, true, Color4.White);
        _painter.EndBatch();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawStats(int level)
    {
        double now = Raylib.GetTime();
        if (now - _statsAt > 0.5)
        {
            var s = _renderer.Stats;
            _statsText = string.Format(System.Globalization.CultureInfo.InvariantCulture, _statsFormat,
                (int)Math.Round(_frameRate.FramesPerSecond), s.DrawCalls, s.Triangles, s.Instances, s.TerrainChunks, _renderer.ParticleCount, level);
            _statsAt = now;
        }
        Raylib.DrawRectangle(0, Raylib.GetScreenHeight() - 26, 620, 26, new Color(0, 0, 0, 150));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _painter.DrawText(UiSurface.Screen, new UiBox(8, Raylib.GetScreenHeight() - 26, 612, 26), _statsText, 16f, 1f, TextAlign.Left, false, Color4.White);
        _painter.EndBatch();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _post.Dispose();
        _renderer.Dispose();
        _textures.Dispose();
        if (!ReferenceEquals(_bold, _regular))
        {
            _bold.Dispose();
        }
        _regular.Dispose();
    }
}
