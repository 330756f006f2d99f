namespace Quillmoren.FirebaseManagerNS;

/// <summary>Whether the remote configuration keeps and consults its local cache.</summary>
public enum CacheSetting
{
    No = 0,
    Yes = 1,
}
