/*
 * Lays out still display scenes for checking models, clips, skill effects and icons by eye. The
 * list of scene definitions is generated from the clip names, with two more scenes appended for
 * effects and icons. Build gives each animal a ZooDriver that keeps feeding the animator the
 * parameters for the chosen clip, while BuildEffects gives each animal a Replay that spawns its
 * effect again and again. BuildIcons needs no behaviour of its own and only places pictures on a
 * canvas.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.world.models;

namespace Desktop.Demo;

/// <summary>
/// Every animal kind side by side on a meadow, all playing one clip, to look the models and clips over:
/// --scene zoo (idle), zoo-run, zoo-attack, zoo-eat, zoo-death, zoo-jump.
/// </summary>
public static class ZooScene
{
    public const int BuildIndex = 110;

    /// <summary>
    /// A clip's place here fixes its scene index, so append new ones. Apart from idle, run and
    /// death, each name is also used directly as the animator's bool parameter. The array must stay
    /// above All, whose initialiser reads it.
    /// </summary>
    private static readonly string[] _clips = ["idle", "run", "attack", "eat", "death", "jump"];

    /// <summary>
    /// Clip scenes take 110 to 115, with idle named plain "zoo" and the others "zoo-" plus the
    /// clip. The effects and icons scenes sit at 130 and 131, which leaves room for 20 clips before
    /// the indexes collide.
    /// </summary>
    public static readonly SceneDefinition[] All = _clips
        .Select((clip, i) => new SceneDefinition(BuildIndex + i, clip == "idle" ? "zoo" : "zoo-" + clip, s => Build(s, clip)))
        .Append(new SceneDefinition(BuildIndex + 20, "zoo-fx", BuildEffects))
        .Append(new SceneDefinition(BuildIndex + 21, "zoo-icons", BuildIcons))
        .ToArray();

    /// <summary>The animal five times over, each with one skill's effect replayed every two seconds, and a shield.</summary>
    public static void BuildEffects(Scene scene)
    {
        var sun = scene.CreateObject("sun");
        sun.Transform.Rotation = MathEx.Euler(50f, -35f, 0f);
        sun.AddComponent(new Light { FogStart = 60f });
        var ground = scene.CreateObject("ground");
        ground.Transform.LocalScale = new Vector3(80f, 1f, 80f);
        ground.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Plane), Color = new Color4(0.45f, 0.68f, 0.3f) });
        Template[] effects =
        [
            Game.world.effects.SkillEffects.HealExplode(),
            Game.world.effects.SkillEffects.StunWave("stun_wave_big", 3.5f),
            Game.world.effects.SkillEffects.ThunderEffect(),
            Game.world.effects.SkillEffects.ThunderEffectBig(),
            Game.world.effects.SkillEffects.NewLevel(),
        ];
        for (int i = 0; i < effects.Length; i++)
        {
            // The 2 is the middle index of five effects, giving x of -12, -6, 0, 6 and 12, with
            // odd ones 3 m nearer the camera. Adding an effect needs a new middle to stay centred.
            var at = new Vector3((i - 2) * 6f, 0f, i % 2 * 3f);
            var root = scene.CreateObject("animal_" + i, at);
            root.Transform.LocalRotation = MathEx.Euler(0f, 150f, 0f);
            var model = root.CreateChild("model");
            AnimalModels.Build(model, AnimalLooks.Player, stepPoints: false);
            model.AddComponent(new Animator { Controller = AnimalClips.Player() });
            root.AddComponent(new Replay { Effect = effects[i], Every = 2f });
        }
        var shielded = scene.CreateObject("shielded", new Vector3(15f, 0f, 4f));
        AnimalModels.Build(shielded.CreateChild("model"), AnimalLooks.Player, stepPoints: false);
        var dome = shielded.CreateChild("dome");
        dome.Transform.LocalScale = new Vector3(1.4f, 1.3f, 1.6f);
        dome.AddComponent(new MeshRenderer { Mesh = Game.world.effects.EffectMeshes.Shared("fx_dome", Game.world.effects.EffectMeshes.Dome), Color = new Color4(0.45f, 0.95f, 1f, 0.24f), Unlit = true });
        var camera = scene.CreateObject("camera", new Vector3(0f, 7f, 20f));
        // Target minus position gives the viewing direction, here (1, -5.5, -19). It is read from
        // the position just set, so moving the camera keeps it aimed at the same point.
        camera.Transform.LocalRotation = MathEx.LookRotation(new Vector3(1f, 1.5f, 1f) - camera.Transform.LocalPosition);
        camera.AddComponent(new Camera { FieldOfView = 55f });
    }

    /// <summary>The interface's pictures on a dark ground: the action badges, the skills and their evolved forms, the vitals and purses, and every creature's icon.</summary>
    public static void BuildIcons(Scene scene)
    {
        scene.CreateObject("camera").AddComponent(new Camera { Background = new Color4(0.12f, 0.14f, 0.17f) });
        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Engine.UI.Canvas>();
        canvas.AddComponent(new Engine.UI.UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        // The order of the rows matters: the loop below picks size, wrapping and height by row
        // number, not by content.
        var rows = new List<(string Sprite, Color4 Tint)[]>
        {
            new[] { "Button_default_attack", "Button_jump", "Button_eat", "Button_spell_health", "Button_spell_stun", "Button_spell_thunder" }.Select(n => (n, Color4.White)).ToArray(),
            new (string, Color4)[] { ("skill_heart", new Color4(0.45f, 0.95f, 0.55f)), ("skill_shield", new Color4(0.45f, 0.95f, 0.55f)), ("skill_stun", new Color4(1f, 0.88f, 0.35f)), ("skill_star", new Color4(1f, 0.88f, 0.35f)),
             ("skill_bolt", new Color4(0.62f, 0.75f, 1f)), ("skill_storm", new Color4(0.62f, 0.75f, 1f)), ("icon_heart", new Color4(0.9f, 0.25f, 0.3f)), ("icon_energy", new Color4(0.3f, 0.6f, 1f)),
             ("icon_hunger", new Color4(0.55f, 0.8f, 0.3f)), ("icon_coin", new Color4(1f, 0.8f, 0.25f)), ("icon_crystal", new Color4(0.45f, 0.85f, 1f)) },
            AnimalLooks.AllCreatures.Select(l => ("icon_" + l.Kind + "_paw", new Color4(0.95f, 0.9f, 0.8f))).ToArray(),
        };
        for (int r = 0; r < rows.Count; r++)
        {
            for (int i = 0; i < rows[r].Length; i++)
            {
                float size = r == 0 ? 150f : 100f;
                int perRow = r == 2 ? 10 : 12;
                var o = canvas.CreateChild(rows[r][i].Sprite);
                // The anchor is the top left corner, so lower rows have more negative y. Only the
                // creature row wraps: its entry 13 falls in column 3 of the second line, at x 460
                // and y -560. The first two rows have one fixed height each and must stay within
                // 12 entries to avoid overlapping.
                float y = r == 0 ? -110f : r == 1 ? -300f : -430f - 130f * (i / perRow);
                o.AddComponent(new Engine.UI.UiRect { AnchorMin = new(0, 1), AnchorMax = new(0, 1), AnchoredPosition = new(100 + (i % perRow) * (size + 20f), y), SizeDelta = new(size, size) });
                o.AddComponent(new Engine.UI.Image { Sprite = rows[r][i].Sprite, Color = rows[r][i].Tint });
            }
        }
    }

    private sealed class Replay : Behaviour, IUpdatable
    {
        public Template? Effect;
        public float Every = 2f;
        /// <summary>
        /// Starting below zero is a signal to fire, not a delay: the first Update spawns the effect
        /// at once, provided that frame is shorter than a second. After that the timer runs from 0
        /// up to Every.
        /// </summary>
        private float _t = -1f;

        public void Update()
        {
            _t += Time.FrameDeltaTime;
            if (_t < 0f || _t >= Every)
            {
                _t = 0f;
                // Effect must be assigned before the first Update. The copy takes this object's
                // place and rotation, so the effect is turned the same way as the animal.
                Instantiate(Effect!, Transform.Position, Transform.Rotation);
            }
        }
    }

    public static void Build(Scene scene, string clip)
    {
        var sun = scene.CreateObject("sun");
        sun.Transform.Rotation = MathEx.Euler(50f, -35f, 0f);
        sun.AddComponent(new Light { FogStart = 60f });

        var ground = scene.CreateObject("ground", new Vector3(0f, 0f, 0f));
        ground.Transform.LocalScale = new Vector3(80f, 1f, 80f);
        ground.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Plane), Color = new Color4(0.45f, 0.68f, 0.3f) });

        // The player's animal comes first and so gets index 0, which gives it the first place and
        // no time offset.
        var looks = new List<AnimalLook> { AnimalLooks.Player };
        looks.AddRange(AnimalLooks.AllCreatures);
        const int perRow = 6;
        for (int i = 0; i < looks.Count; i++)
        {
            int row = i / perRow, col = i % perRow;
            // Columns are centred on x, from -8 to 8, and rows advance along z towards the camera.
            // Index 7 is row 1, column 1, at (-4.8, 0, 3.6).
            var at = new Vector3((col - (perRow - 1) * 0.5f) * 3.2f, 0f, row * 3.6f);
            var root = scene.CreateObject(looks[i].Kind, at);
            root.Transform.LocalRotation = MathEx.Euler(0f, 115f, 0f);
            var model = root.CreateChild("model");
            AnimalModels.Build(model, looks[i]);
            var animator = model.AddComponent(new Animator { Controller = looks[i] == AnimalLooks.Player ? AnimalClips.Player() : AnimalClips.Creature() });
            model.AddComponent(new ZooDriver { Clip = clip, Animator = animator, Offset = i * 0.13f });
        }

        var camera = scene.CreateObject("camera", new Vector3(2f, 4.5f, 15f));
        camera.Transform.LocalRotation = MathEx.LookRotation(new Vector3(0f, 0.6f, 4.5f) - camera.Transform.LocalPosition);
        camera.AddComponent(new Camera { FieldOfView = 50f });
    }

    private sealed class ZooDriver : Behaviour, IUpdatable
    {
        public string Clip = "idle";
        public Animator? Animator;
        public float Offset;
        private float _t;

        public void Update()
        {
            _t += Time.FrameDeltaTime;
            var a = Animator!;
            switch (Clip)
            {
                case "run":
                    a.SetBool("run", true);
                    a.SetFloat("speed_run", 1.6f);
                    a.SetFloat("run_speed_animation", 1.6f);
                    break;
                case "death":
                    // Stays false until the animal's own offset has passed, then holds true, so
                    // the animals fall one after another: index 10 waits 1.3 s.
                    a.SetBool("death", _t > Offset);
                    break;
                default:
                    // Pulsed as the game does, once a cycle, staggered so the row shows the whole clip.
                    if (Clip != "idle")
                    {
                        // True for the first 0.1 s of each 2.2 s cycle and false for the rest, so
                        // the clip is triggered anew each time. A larger offset pulses earlier:
                        // index 3, with 0.39, first fires at about 1.81 s, while index 0 fires at
                        // the start.
                        a.SetBool(Clip, (_t + Offset) % 2.2f < 0.1f);
                    }
                    break;
            }
        }
    }
}
