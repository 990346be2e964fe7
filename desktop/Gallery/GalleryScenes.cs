/*
 * Turns a scene name into objects in the current world. Build tries the names with a prefix and
 * the galleries that have their own class first, then matches the remaining fixed names exactly.
 * Most scenes made here begin with Stage, which sets up camera, sun and floor, and then place
 * their subjects with Shape and Character. Positions, colours and angles are constants or follow
 * from a loop index, so a scene is laid out the same way each time. The resting game root also
 * sets the static GameMain.Ins, which outlives the call.
 */
using System.Numerics;
using Engine;

namespace Desktop.Gallery;

/// <summary>
/// Small scenes that show one thing alone for a screenshot: the primitives, transparency,
/// particles, lines, a character in one animation state ("pose:Running", "poses"), or a
/// content scene without the game around it ("scene:Scenes/Level1").
/// </summary>
public static class GalleryScenes
{
    /// <summary>
    /// A new fixed scene needs its name here and a branch in Build. The "pose:" and "scene:" forms
    /// are accepted by Build without being listed, since what follows the colon varies.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = new[] { "primitives", "transparency", "particles", "lines", "poses", "looks", "crowd", UiDrawing.UiGallery.Name, "widgets", RolesGallery.Name, HouseAdGallery.Name };

    /// <summary>Builds scene <paramref name="name"/> in the current world; false when there is no such scene.</summary>
    public static bool Build(string name)
    {
        if (name.StartsWith("scene:", StringComparison.Ordinal))
        {
            // Any content scene on its own, without the game's start-up around it; the roles of a
            // level still find a (resting) game root, as they would under the boot scene.
            var content = SceneContent.Read(name["scene:".Length..]);
            // Returns before the game root is made, so an unknown content scene leaves
            // GameMain.Ins as it was. The root has to exist before Instantiate, because the
            // scene's objects may look for it.
            if (content is null) return false;
            RestingGameRoot();
            content.Instantiate(World.Current, null);
            return true;
        }
        // The name matches alone or followed by a colon, so a longer word that merely starts the
        // same is not caught. The full name is handed on, leaving the part after the colon to that
        // gallery.
        if (name == HouseAdGallery.Name || name.StartsWith(HouseAdGallery.Name + ":", StringComparison.Ordinal)) return HouseAdGallery.Build(name);
        if (name == UiDrawing.UiGallery.Name || name.StartsWith(UiDrawing.UiGallery.Name + ":", StringComparison.Ordinal)) return UiDrawing.UiGallery.Build(name);
        if (name.StartsWith("pose:", StringComparison.Ordinal))
        {
            var state = name["pose:".Length..];
            // Checked before Stage, so an unknown state returns false without leaving a camera and
            // floor behind.
            if (!CharacterClips.Contains(state)) return false;
            Stage(new Vector3(0f, 1.5f, -4.6f), new Vector3(0f, 0.85f, 0f));
            // Front and side views side by side.
            Character("Front", new Vector3(-0.8f, 0f, 0f), 180f, state, Palette.Blue);
            // A quarter turn further than the front view's 180 degrees, which shows the same state
            // in profile.
            Character("Side", new Vector3(0.8f, 0f, 0f), 270f, state, Palette.Green);
            return true;
        }
        switch (name)
        {
            case "primitives": Primitives(); return true;
            case "transparency": Transparency(); return true;
            case "particles": Particles(); return true;
            case "lines": Lines(); return true;
            case "poses": Poses(); return true;
            case "looks": Looks(); return true;
            case "crowd": Crowd(); return true;
            case "widgets": UIWidgetGallery.Build(); return true;
            case RolesGallery.Name: RolesGallery.Build(); return true;
            default: return false;
        }
    }

    /// <summary>A game root that stays inactive (its start-up would load the first level) and never plays.</summary>
    internal static GameMain RestingGameRoot(LevelConfig? config = null)
    {
        var root = new GameObject("GameMain");
        // Has to come before AddComponent: on an active object the added component could start up
        // and load the first level.
        root.SetActive(false);
        var main = root.AddComponent<GameMain>();
        // Takes the caller's config, else the stored asset, else a new instance with default
        // values, so the root is not left without one.
        main.LevelConfig = config ?? Resources.Load<LevelConfig>("Config/LevelConfig") ?? DataAsset.CreateInstance<LevelConfig>();
        main.CurrLevel = 1;
        main.CurrGameState = GameState.Stop;
        // Set after the fields are filled, so code that goes through Ins finds the level and state
        // in place. It replaces any root set earlier.
        GameMain.Ins = main;
        return main;
    }

    /// <summary>
    /// The colours are given without an alpha; scenes that need something see-through derive it
    /// with WithAlpha and leave these shared values alone.
    /// </summary>
    private static class Palette
    {
        public static readonly Color Floor = new(0.78f, 0.8f, 0.74f);
        public static readonly Color Blue = new(0.25f, 0.5f, 0.9f);
        public static readonly Color Green = new(0.3f, 0.72f, 0.35f);
        public static readonly Color Orange = new(0.95f, 0.6f, 0.2f);
        public static readonly Color Purple = new(0.6f, 0.4f, 0.85f);
        public static readonly Color Teal = new(0.2f, 0.7f, 0.7f);
        public static readonly Color Gas = new(0.55f, 0.8f, 0.3f);
    }

    /// <summary>The main camera of a gallery, at <paramref name="eye"/> looking at <paramref name="lookAt"/>.</summary>
    internal static Camera MainCamera(Vector3 eye, Vector3 lookAt)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // The position comes before LookAt, since the direction to the target is worked out from
        // where the camera stands.
        cam.Transform.Position = eye;
        cam.Transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>The sun every gallery shares, so their screenshots are lit alike.</summary>
    internal static void Sun() => new GameObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.FromEuler(50f, -30f, 0f);

    /// <summary>
    /// Called once at the start of a scene. The floor lies at height 0, so a unit cube stands on it
    /// when its centre is at y 0.5, while characters are placed at y 0.
    /// </summary>
    private static void Stage(Vector3 eye, Vector3 lookAt)
    {
        MainCamera(eye, lookAt);
        Sun();
        Shape("Floor", PrimitiveType.Plane, Vector3.Zero, Vector3.One, Palette.Floor);
    }

    /// <summary>
    /// The position is the shape's centre, not its base. Leaving out the euler angles, which are in
    /// degrees, means no rotation.
    /// </summary>
    private static GameObject Shape(string name, PrimitiveType type, Vector3 position, Vector3 scale, Color color, Vector3 euler = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.Transform.Rotation = MathUtil.FromEuler(euler);
        var r = go.AddComponent<MeshRenderer>();
        r.Primitive = type;
        r.Material.Color = color;
        return go;
    }

    /// <summary>
    /// The yaw is in degrees: 180 faces a camera on the negative z side, 0 faces away from it. The
    /// state must be an existing clip name; Build checks the one it gets from a "pose:" name, the
    /// other callers pass fixed ones. The object is returned so that a scene can change its
    /// renderer afterwards.
    /// </summary>
    private static GameObject Character(string name, Vector3 position, float yaw, string state, Color shirt)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        var animator = go.AddComponent<Animator>();
        animator.Play(state, 0.3f);
        var body = go.AddComponent<SkinnedMeshRenderer>();
        body.ShirtColor = shirt;
        return go;
    }

    /// <summary>
    /// Five shapes stand 1.5 apart from x -3 to 3. Only the cube is turned, by 30 degrees, so that
    /// two of its sides show instead of one flat face.
    /// </summary>
    private static void Primitives()
    {
        Stage(new Vector3(0f, 3.2f, -7.5f), new Vector3(0f, 0.6f, 0f));
        Shape("Cube", PrimitiveType.Cube, new Vector3(-3f, 0.5f, 0f), Vector3.One, Palette.Blue, new Vector3(0f, 30f, 0f));
        Shape("Sphere", PrimitiveType.Sphere, new Vector3(-1.5f, 0.5f, 0f), Vector3.One, Palette.Green);
        Shape("Capsule", PrimitiveType.Capsule, new Vector3(0f, 1f, 0f), Vector3.One, Palette.Orange);
        Shape("Cylinder", PrimitiveType.Cylinder, new Vector3(1.5f, 1f, 0f), Vector3.One, Palette.Purple);
        Shape("Quad", PrimitiveType.Quad, new Vector3(3f, 0.6f, 0f), Vector3.One, Palette.Teal);
    }

    /// <summary>
    /// Depth is the point of the layout: seen from z -6, the opaque cube at z 2 lies behind the
    /// glass at z 0 and the cloud at z -0.5, so blending shows against something solid as well as
    /// the floor.
    /// </summary>
    private static void Transparency()
    {
        Stage(new Vector3(0f, 2.5f, -6f), new Vector3(0f, 0.8f, 0f));
        Shape("Back", PrimitiveType.Cube, new Vector3(0f, 0.75f, 2f), new Vector3(3f, 1.5f, 0.3f), Palette.Blue);
        Shape("Glass", PrimitiveType.Cube, new Vector3(-0.8f, 0.75f, 0f), new Vector3(1.2f, 1.5f, 1.2f), Palette.Teal.WithAlpha(0.45f));
        Shape("Cloud", PrimitiveType.Sphere, new Vector3(0.9f, 0.9f, -0.5f), new Vector3(1.6f, 1.6f, 1.6f), Palette.Gas.WithAlpha(0.4f));
        // Here the material's alpha, not the shirt colour, makes the figure half transparent. The
        // renderer cannot be null, as Character has just added it.
        Character("Ghost", new Vector3(2.4f, 0f, 0.8f), 200f, "Idle", Palette.Purple).GetComponent<SkinnedMeshRenderer>()!.Material.Color = new Color(1f, 1f, 1f, 0.5f);
    }

    /// <summary>
    /// Shows the two ways of emitting side by side: a steady stream on the left and a single burst
    /// on the right.
    /// </summary>
    private static void Particles()
    {
        Stage(new Vector3(0f, 2f, -6f), new Vector3(0f, 1f, 0f));
        var go = new GameObject("Gas");
        go.Transform.Position = new Vector3(-1f, 0.4f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartColor = Palette.Gas.WithAlpha(0.8f);
        // The same colour with no alpha, so a puff fades out without changing hue while it grows
        // from 0.6 to 3.5.
        ps.EndColor = Palette.Gas.WithAlpha(0f);
        // With a lifetime of 2.5 seconds, 30 particles a second settle at about 75 alive at once.
        ps.EmissionRate = 30f;
        ps.StartSize = 0.6f;
        ps.EndSize = 3.5f;
        ps.StartSpeed = 0.7f;
        ps.StartLifetime = 2.5f;
        ps.ConeAngle = 35f;
        ps.Drag = 0.5f;
        // Puts the source 0.3 behind the player at z 0.8, who faces the camera; the direction
        // below sends the gas up and further back.
        ps.Transform.Position = new Vector3(-1f, 0.9f, 1.1f);
        ps.Direction = new Vector3(0f, 0.5f, 1f);
        var burst = new GameObject("Burst");
        burst.Transform.Position = new Vector3(1.5f, 1f, 0f);
        var b = burst.AddComponent<ParticleSystem>();
        b.StartColor = Palette.Orange;
        b.EndColor = new Color(1f, 0.9f, 0.4f, 0f);
        // No steady emission: the particles come from the one burst of 60 at time 0.
        b.EmissionRate = 0f;
        b.ConeAngle = 180f;
        b.StartSpeed = 2.5f;
        b.StartSize = 0.25f;
        b.StartLifetime = 1.2f;
        b.Duration = 1.5f;
        b.Bursts = new[] { new ParticleBurst(0f, 60) };
        b.Drag = 1.5f;
        Character("Player", new Vector3(-1f, 0f, 0.8f), 180f, "Idle", Palette.Blue);
    }

    /// <summary>
    /// Draws a fan of nine lines from the watcher, who faces along positive z with yaw 0.
    /// </summary>
    private static void Lines()
    {
        Stage(new Vector3(0f, 5f, -5f), new Vector3(0f, 0f, 1f));
        var go = Character("Watcher", new Vector3(0f, 0f, 0f), 0f, "Idle", Palette.Green);
        for (int i = 0; i < 9; i++)
        {
            var line = new GameObject("Line" + i).AddComponent<LineRenderer>();
            float a = (-40f + i * 10f) * MathUtil.Deg2Rad;
            // The count is set first so that points 0 and 1 exist when they are written.
            line.PositionCount = 2;
            line.SetPosition(0, go.Transform.Position + new Vector3(0f, 0.2f, 0f));
            line.SetPosition(1, go.Transform.Position + new Vector3(MathF.Sin(a) * 4f, 0.2f, MathF.Cos(a) * 4f));
            line.StartWidth = 0.05f;
            line.EndWidth = 0.02f;
            line.StartColor = new Color(1f, 0.95f, 0.5f, 0.9f);
            line.EndColor = new Color(1f, 0.95f, 0.5f, 0.2f);
        }
    }

    /// <summary>
    /// The order decides the place in the grid: the first four states form the front row, the next
    /// four the back row.
    /// </summary>
    private static readonly string[] ShownStates =
        { "Idle", "Walking", "Running", "XiaoXin", "Look_Around", "Fall_Down", "Dance", "Defeat" };

    private static void Poses()
    {
        Stage(new Vector3(0f, 2.8f, -6.2f), new Vector3(0f, 0.7f, 1.3f));
        // Indexed together with ShownStates, so it needs at least as many entries; a ninth state
        // without a ninth shirt would run past the end.
        var shirts = new[] { Palette.Blue, Palette.Green, Palette.Orange, Palette.Purple, Palette.Teal, Palette.Blue, Palette.Green, Palette.Orange };
        for (int i = 0; i < ShownStates.Length; i++)
        {
            // Four to a row: index 5 gives row 1 and column 1, which is x -1.1 and z 2.6.
            int row = i / 4, col = i % 4;
            var pos = new Vector3(-3.3f + col * 2.2f, 0f, row * 2.6f);
            // Side-on views show arm and leg swings; the first row looks at the camera.
            Character(ShownStates[i], pos, row == 0 ? 150f : 120f, ShownStates[i], shirts[i]);
        }
    }

    /// <summary>
    /// Varies headwear and body measures on otherwise equal idle figures, so differences come from
    /// the renderer's settings and not from the pose.
    /// </summary>
    private static void Looks()
    {
        Stage(new Vector3(0f, 2.2f, -5.6f), new Vector3(0f, 0.9f, 0f));
        var looks = new (string Hat, float Build, float Height, float Belly, Color Shirt)[]
        {
            ("None", 1.25f, 0.95f, 1f, new Color(0.98f, 0.82f, 0.25f)),
            ("TopHat", 1.1f, 1.05f, 0.4f, new Color(0.2f, 0.2f, 0.28f)),
            ("Cap", 0.9f, 1f, 0f, Palette.Orange),
            ("Bun", 0.85f, 0.95f, 0f, Palette.Purple),
            ("None", 1f, 1.1f, 0f, Palette.Teal),
        };
        for (int i = 0; i < looks.Length; i++)
        {
            // Five figures 1.3 apart run from x -2.6 to 2.6, centred on the camera. Another entry
            // would stand at 3.9 and need a new starting x to keep the row centred.
            var go = Character("Look" + i, new Vector3(-2.6f + i * 1.3f, 0f, 0f), 180f, "Idle", looks[i].Shirt);
            var body = go.GetComponent<SkinnedMeshRenderer>()!;
            body.Headwear = looks[i].Hat;
            body.Build = looks[i].Build;
            body.Height = looks[i].Height;
            body.Belly = looks[i].Belly;
        }
    }

    /// <summary>
    /// Ten characters in two rows of five with a wall behind them, seen from high up.
    /// </summary>
    private static void Crowd()
    {
        Stage(new Vector3(0f, 9f, -10f), new Vector3(0f, 0f, 2f));
        var shirts = new[] { Palette.Blue, Palette.Green, Palette.Orange, Palette.Purple, Palette.Teal };
        for (int i = 0; i < 10; i++)
        {
            // The states repeat every three characters: 0, 3, 6 and 9 walk, 1, 4 and 7 idle, 2, 5
            // and 8 run.
            var state = i % 3 == 0 ? "Walking" : i % 3 == 1 ? "Idle" : "Running";
            // Integer division picks the row, so 0 to 4 stand at z 0 and 5 to 9 at z 4. Yaws go up
            // by 37 degrees to 333, so no two face the same way. With five shirts and five
            // columns, both figures in a column wear the same colour.
            Character("NPC" + i, new Vector3(-6f + (i % 5) * 3f, 0f, (i / 5) * 4f), i * 37f, state, shirts[i % shirts.Length]);
        }
        // Blocks 1.4 wide at steps of 1.5 leave gaps of 0.1, so the wall reads as separate pieces
        // from x -8 to 8.5.
        for (int i = 0; i < 12; i++)
            Shape("Wall" + i, PrimitiveType.Cube, new Vector3(-8f + i * 1.5f, 0.75f, 7f), new Vector3(1.4f, 1.5f, 0.4f), new Color(0.62f, 0.6f, 0.58f));
    }
}
