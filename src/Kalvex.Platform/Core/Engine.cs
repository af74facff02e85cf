using Kalvex.Platform.Animation;
using Kalvex.Platform.Application;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Content;
using Kalvex.Platform.Input;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.Storage;

namespace Kalvex.Platform;

/// <summary>
/// The running game: clocks, log, routines, physics, input and the current scene, and the one
/// implementation of the frame order.
/// </summary>
public sealed class Engine
{
    private const int MaxPhysicsStepsPerFrame = 8;
    private float _physicsAccumulator;
    private string? _pendingScene;
    private SceneLoadOperation? _backgroundLoad;
    private IScreen _screen = new HeadlessScreen();

    public Engine(Log? log = null, ProjectSettings? project = null)
    {
        Log = log ?? new Log();
        Project = project ?? new ProjectSettings();
        Routines = new RoutineRunner(Time, Log);
        Lifecycle = new Lifecycle(Routines, Log);
        Physics = new PhysicsWorld2D(this);
        Input = new InputSystem(Log);
        Storage = new UserStorage(Log);
        Animators = new AnimatorSystem(Log);
        Quality = new QualitySettings(this, Project.QualityLevels);
        Quality.ApplyToScreen();
        Scene = new Scene(this, "Empty");
        Current = this;
    }

    /// <summary>
    /// The most recently created engine. The game's process-wide objects that are not components
    /// (the input manager, the points keeper) have no object to ask for their engine and reach the
    /// platform through this; a test that creates a fresh engine is honoured by them at once.
    /// </summary>
    public static Engine? Current { get; private set; }

    public GameTime Time { get; } = new();
    public ProjectSettings Project { get; }
    public Log Log { get; }
    public RoutineRunner Routines { get; }
    public PhysicsWorld2D Physics { get; }
    public InputSystem Input { get; }
    /// <summary>The per-user data folder and the preference store; nothing is written until the executable opens a folder.</summary>
    public UserStorage Storage { get; }
    public AudioSystem Audio { get; } = new();
    /// <summary>The screen settings; a headless one until a host hands over its own, which takes the quality level in force.</summary>
    public IScreen Screen
    {
        get => _screen;
        set
        {
            _screen = value;
            Quality.ApplyToScreen();
        }
    }

    /// <summary>The project's quality levels and the one in force.</summary>
    public QualitySettings Quality { get; }

    /// <summary>Quit, and the operating system the game runs on.</summary>
    public ApplicationControl Application { get; } = new();
    public Scene Scene { get; private set; }
    public ISceneSource? SceneSource { get; set; }
    /// <summary>Lines and pictures for the debug overlay; they are kept only while it shows.</summary>
    public DebugDraw DebugDraw { get; } = new();
    /// <summary>The font of every text (UI labels, world text, the debug overlay); without one, texts are not drawn.</summary>
    public BitmapFont? Font { get; set; }
    /// <summary>The mouse cursor's picture; the system's arrow until a picture is set.</summary>
    public UI.MouseCursor Cursor { get; } = new();
    internal Lifecycle Lifecycle { get; }
    internal AnimatorSystem Animators { get; }

    /// <summary>Replaces the current scene by an empty one at once.</summary>
    public Scene NewScene(string name)
    {
        CancelBackgroundLoad();
        return ReplaceScene(name, Array.Empty<SceneObject>());
    }

    /// <summary>
    /// Replaces the current scene by the named one at once; false (and an empty scene) when it does
    /// not exist. For code outside a frame (start-up, tests); components use <see cref="LoadScene"/>.
    /// </summary>
    public bool LoadSceneNow(string name)
    {
        var build = SceneSource?.BeginBuild(name);
        if (build == null)
        {
            NewScene(name);
            Log.Error($"scene '{name}' not found");
            return false;
        }
        while (!build.Step()) { }
        CancelBackgroundLoad();
        ReplaceScene(name, build.Roots);
        return true;
    }

    /// <summary>
    /// Replaces the current scene by the named one at the end of this frame, after destroyed objects
    /// are removed and before drawing, so the rest of the frame runs in the current scene; a later
    /// request in the same frame replaces an earlier one.
    /// </summary>
    public void LoadScene(string name) => _pendingScene = name;

    /// <summary>
    /// Builds the named scene one slice per frame, at the end of each frame, while the current scene
    /// runs on; at the end of the frame in which the build completes, the current scene is replaced
    /// by it. One background load runs at a time: a request while one runs returns the running
    /// operation. A missing scene is one log line and an operation that is done without a switch.
    /// Loading another scene at once or at the end of a frame abandons the background load.
    /// </summary>
    public SceneLoadOperation LoadSceneInBackground(string name)
    {
        if (_backgroundLoad != null)
        {
            if (_backgroundLoad.SceneName != name) Log.Warning($"scene '{name}' not loaded: '{_backgroundLoad.SceneName}' is already loading");
            return _backgroundLoad;
        }
        var build = SceneSource?.BeginBuild(name);
        if (build == null) Log.Error($"scene '{name}' not found");
        var load = new SceneLoadOperation(name, build);
        if (!load.IsDone) _backgroundLoad = load;
        return load;
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> real seconds.</summary>
    public void Frame(float deltaTime)
    {
        AdvanceClocks(deltaTime);
        Input.BeginFrame();
        Lifecycle.RunPendingStarts();
        RunPhysicsSteps();
        RunMoment(Lifecycle.Updates, static c => c.OnUpdate(), "frame work");
        Routines.ResumeAll();
        RunMoment(Lifecycle.LateUpdates, static c => c.OnLateUpdate(), "late work");
        Animators.Advance(Time.DeltaTime);
        Scene.FlushDestroyed();
        if (_pendingScene != null)
        {
            var name = _pendingScene;
            _pendingScene = null;
            LoadSceneNow(name);
        }
        else AdvanceBackgroundLoad();
        Storage.EndFrame(Time.RealTimeSinceStartup);
    }

    private Scene ReplaceScene(string name, IReadOnlyList<SceneObject> roots)
    {
        Scene.Unload();
        Scene = new Scene(this, name);
        foreach (var root in roots) Scene.Add(root);
        return Scene;
    }

    private void AdvanceBackgroundLoad()
    {
        var load = _backgroundLoad;
        if (load?.Build is not { } build || !build.Step()) return;
        _backgroundLoad = null;
        ReplaceScene(load.SceneName, build.Roots);
        load.End();
    }

    private void CancelBackgroundLoad()
    {
        _backgroundLoad?.End();
        _backgroundLoad = null;
    }

    private void AdvanceClocks(float deltaTime)
    {
        var unscaled = Math.Clamp(deltaTime, 0f, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.DeltaTime = unscaled * Time.TimeScale;
        Time.Time += Time.DeltaTime;
        Time.RealTimeSinceStartup += unscaled;
    }

    private void RunPhysicsSteps()
    {
        _physicsAccumulator += Time.DeltaTime;
        var frameDelta = Time.DeltaTime;
        var steps = 0;
        Time.DeltaTime = Time.FixedDeltaTime;
        while (_physicsAccumulator >= Time.FixedDeltaTime && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= Time.FixedDeltaTime;
            steps++;
            RunMoment(Lifecycle.PhysicsSteps, static c => c.OnPhysicsStep(), "physics step");
            Physics.Step();
            Lifecycle.RunPendingStarts();
        }
        // A long stall is dropped rather than replayed as a burst of steps.
        if (steps == MaxPhysicsStepsPerFrame) _physicsAccumulator = 0;
        Time.DeltaTime = frameDelta;
    }

    private void RunMoment(SlotList<Component> list, Action<Component> moment, string what)
    {
        Lifecycle.RunPendingStarts();
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c != null && !c.IsDestroying) Lifecycle.Call(c, moment, what);
        }
        list.CompactWhenSparse();
    }
}
