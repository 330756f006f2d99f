using DigitRun.Engine;

namespace Quillmoren.FirebaseManagerNS;

/// <summary>The ready-made "FirebaseManager" object that <see cref="FirebaseManager.instance"/> creates lazily.</summary>
public static class FirebaseManagerResource
{
    /// <summary>Registers the template unless something is registered under the name already.</summary>
    public static void EnsureRegistered()
    {
        if (!Resources.Registry.IsRegistered(FirebaseManager.ResourceName)) { Resources.RegisterLazy(FirebaseManager.ResourceName, Build); }
    }

    public static Node Build()
    {
        var root = Node.CreateTemplate(FirebaseManager.ResourceName);
        root.AddComponent<FirebaseManager>();
        return root;
    }
}
