using DigitRun.Engine;

namespace Quillmoren.Utils;

/// <summary>A component singleton: the last created instance, else one found in the loaded scenes, else a new object.</summary>
public class MMSingleton<T> : Component where T : Component, new()
{
    private sealed class Slot { public T? _instance; }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    public static bool HasInstance => Alive(S._instance) is not null;

    public static T? TryGetInstance() => Alive(S._instance);

    /// <summary>The stored instance, possibly none, without any search.</summary>
    public static T? Current => S._instance;

    public static T Instance
    {
        get
        {
            var s = S;
            var live = Alive(s._instance) ?? Node.FindObjectOfType<T>();
            if (live is null)
            {
                var node = new Node(typeof(T).Name + "_AutoCreated");
                live = node.AddComponent<T>();
            }
            s._instance = live;
            return live;
        }
    }

    private static T? Alive(T? c) => c is null || c.IsDestroyed ? null : c;

    public override void Awake() => S._instance = this as T;
}
