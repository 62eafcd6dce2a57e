using GizmoDepot.Engine.Audio;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Navigation;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Platform;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.Time;
using GizmoDepot.Engine.Tweening;

namespace GizmoDepot.Engine.Core;

/// <summary>
/// A scene: the object hierarchy, its clocks and the services every component reaches through it
/// (timers, routines, tweens, physics, navigation, random, log, preferences, input, screen, sound).
/// Several scenes can live side by side in one process; nothing here is static.
/// </summary>
public sealed partial class Scene
{
    private readonly List<Transform> _roots = new();
    private long _creationCounter;
    private int _creationSuspended;
    private bool _loaded;
    private int _structureVersion;

    public Scene(string name = "Scene", int? seed = null, IPrefs? prefs = null)
    {
        Name = name;
        Seed = seed;
        Random = new GameRandom(seed);
        Prefs = prefs ?? new MemoryPrefs();
        Log.BindFrameCounter(() => Time.FrameCount);
        Timers = new TimerScheduler(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenEngine(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
    }

    public string Name { get; }
    public GameTime Time { get; } = new();
    public Log Log { get; } = new();
    public GameRandom Random { get; }

    /// <summary>The seed the scene was made with (null: its random choices differ from run to run).
    /// A second stream of random choices kept apart from <see cref="Random"/> is seeded with it too.</summary>
    public int? Seed { get; }
    public IPrefs Prefs { get; set; }
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public TimerScheduler Timers { get; }
    public RoutineRunner Routines { get; }
    public TweenEngine Tweens { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public PlatformServices Platform { get; } = new();

    /// <summary>The scene's sound: effects by name and the music loop, silent until the host gives it an output.</summary>
    public SceneAudio Audio { get; } = new();

    /// <summary>The frame rate the game asks the host for (the camera rig sets 60).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The camera that draws the scene and converts world points to the screen.</summary>
    public Camera? MainCamera { get; set; }

    public FramePhase Phase { get; private set; } = FramePhase.Idle;
    public bool IsLoaded => _loaded;
    public IReadOnlyList<Transform> Roots => _roots;

    /// <summary>Bumped by every change of the hierarchy, activation or components.</summary>
    public int StructureVersion => _structureVersion;
}
