using DigitRun.Engine;

namespace Quillmoren.Utils;

/// <summary>A plain-class singleton whose one instance belongs to the current engine.</summary>
public class Singleton<T> where T : class, new()
{
    private sealed class Slot { public T? _instance; }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    /// <summary>The instance, created with T's parameterless constructor on first use.</summary>
    public static T Instance => S._instance ??= new T();

    public static void SetInstanceValue(T? value) => S._instance = value;
}
