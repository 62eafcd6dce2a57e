namespace GizmoDepot.Engine.Core;

// The scene's registry: the one object of a type the scene's code reaches by its type (a game's
// singletons, a service such as the user interface's event system), and the scene at work on a thread.
public sealed partial class Scene
{
    // One slot per registered type, by the type's number (Slot<T>.Index): a lookup is an array read.
    private object?[] _registry = [];

    [ThreadStatic] private static Scene? _current;

    /// <summary>
    /// The scene being built, loaded or stepped on this thread, or whose user interface takes the
    /// pointer (<see cref="Enter"/>); null between them. Only a game's fixed static names read it
    /// (the singletons' <c>instance</c>): a component reaches its own <see cref="Component.Scene"/>.
    /// Each thread has its own, so scenes stepped in parallel never see each other's.
    /// </summary>
    public static Scene? Current => _current;

    /// <summary>
    /// Makes this the <see cref="Current"/> scene of this thread until the returned scope is
    /// disposed (then the one before is current again). Build, Load and Step do it themselves.
    /// </summary>
    public CurrentScope Enter()
    {
        var before = _current;
        _current = this;
        return new CurrentScope(before);
    }

    /// <summary>Puts back the scene that was current before <see cref="Enter"/>.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        private readonly Scene? _before;
        internal CurrentScope(Scene? before) => _before = before;
        public void Dispose() => _current = _before;
    }

    /// <summary>
    /// Registers <paramref name="item"/> as this scene's <typeparamref name="T"/>, in the place of any
    /// registered before (the one registered last is the one found). A component registers itself in
    /// its creation step and <see cref="Unregister{T}"/>s in its destroy step.
    /// </summary>
    public void Register<T>(T item) where T : class
    {
        int i = Slot<T>.Index;
        if (i >= _registry.Length) Array.Resize(ref _registry, Math.Max(i + 1, _registry.Length * 2));
        _registry[i] = item;
    }

    /// <summary>Forgets <paramref name="item"/> if it is this scene's <typeparamref name="T"/> (one registered since stays).</summary>
    public void Unregister<T>(T item) where T : class
    {
        int i = Slot<T>.Index;
        if (i < _registry.Length && ReferenceEquals(_registry[i], item)) _registry[i] = null;
    }

    /// <summary>This scene's <typeparamref name="T"/>, or null when none is registered.</summary>
    public T? Get<T>() where T : class
    {
        int i = Slot<T>.Index;
        return i < _registry.Length ? (T?)_registry[i] : null;
    }

    /// <summary>This scene's <typeparamref name="T"/>, made by <paramref name="make"/> and registered the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<Scene, T> make) where T : class
    {
        if (Get<T>() is { } found) return found;
        var made = make(this);
        Register(made);
        return made;
    }

    private static int _slots;

    // A number per type, the same in every scene; given once, on a type's first use, on any thread.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slots) - 1;
    }
}
