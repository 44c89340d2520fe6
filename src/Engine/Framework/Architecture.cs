namespace Engine.Framework;

/// <summary>A service registry: services registered once, fetched by their exact type.</summary>
public interface IArchitecture
{
    /// <summary>Adds a service. While the registry starts it is initialised after the set-up step; later, at once.</summary>
    void RegisterSystem<TSystem>(TSystem system) where TSystem : AbstractSystem;

    /// <summary>The service registered under exactly this type; throws when there is none.</summary>
    TSystem GetSystem<TSystem>() where TSystem : AbstractSystem;
}

/// <summary>
/// Base of an application's registry, one per process and registry type. The first access to
/// <see cref="Interface"/> creates it, runs <see cref="Init"/> (which registers the services) and then
/// initialises each service once, in registration order.
/// </summary>
public abstract class Architecture<T> : IArchitecture where T : Architecture<T>, new()
{
    private static T? instance;

    private readonly Dictionary<Type, AbstractSystem> systems = [];
    private readonly List<AbstractSystem> registrationOrder = [];
    private bool started;

    /// <summary>The registry, created and started on first access.</summary>
    /// <remarks>
    /// The instance is published before its set-up runs, so a service or component that reaches for the
    /// registry while it is still starting gets this same one instead of building a second.
    /// </remarks>
    public static IArchitecture Interface => instance ?? Start();

    /// <summary>Whether the registry has been created (nothing creates it but an access).</summary>
    public static bool HasInstance => instance is not null;

    /// <summary>Forgets the registry so that the next access builds a new one. For tests and tools.</summary>
    public static void Reset() => instance = null;

    /// <summary>The set-up step: register the services here.</summary>
    protected abstract void Init();

    private static T Start()
    {
        var registry = new T();
        instance = registry;
        try
        {
            registry.Init();
            // Index loop: a service may register another one from its own initialisation.
            for (var i = 0; i < registry.registrationOrder.Count; i++)
                registry.registrationOrder[i].InitOnce();
            registry.started = true;
        }
        catch
        {
            // A half-started registry must not be handed out later as if it were whole.
            if (ReferenceEquals(instance, registry)) instance = null;
            throw;
        }
        return registry;
    }

    public void RegisterSystem<TSystem>(TSystem system) where TSystem : AbstractSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        if (!systems.TryAdd(typeof(TSystem), system))
            throw new InvalidOperationException($"a service of type {typeof(TSystem).FullName} is already registered");
        registrationOrder.Add(system);
        system.Architecture = this;
        if (started) system.InitOnce();
    }

    public TSystem GetSystem<TSystem>() where TSystem : AbstractSystem =>
        systems.TryGetValue(typeof(TSystem), out var system)
            ? (TSystem)system
            : throw new InvalidOperationException($"no service of type {typeof(TSystem).FullName} is registered");
}

/// <summary>Base of a registry service: knows its registry and is initialised once.</summary>
public abstract class AbstractSystem
{
    private IArchitecture? architecture;
    private bool initialised;

    internal IArchitecture Architecture
    {
        set => architecture = value;
    }

    /// <summary>The registry this service was registered with.</summary>
    public IArchitecture GetArchitecture() =>
        architecture ?? throw new InvalidOperationException($"{GetType().Name} is not registered");

    /// <summary>Another service of the same registry.</summary>
    protected TSystem GetSystem<TSystem>() where TSystem : AbstractSystem => GetArchitecture().GetSystem<TSystem>();

    /// <summary>The service's own initialisation, run once by its registry.</summary>
    protected abstract void OnInit();

    internal void InitOnce()
    {
        if (initialised) return;
        initialised = true;
        OnInit();
    }
}

/// <summary>The controller role: an object that uses the services of one registry.</summary>
public interface IController
{
    IArchitecture GetArchitecture();
}

public static class ControllerExtensions
{
    /// <summary>A service of the controller's registry, by type.</summary>
    public static TSystem GetSystem<TSystem>(this IController controller) where TSystem : AbstractSystem =>
        controller.GetArchitecture().GetSystem<TSystem>();
}
