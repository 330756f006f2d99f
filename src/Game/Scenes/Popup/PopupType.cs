/// <summary>The message popup's button layouts; <see cref="NONE"/> also means no such popup is up.</summary>
public enum PopupType
{
    OK = 0,
    YES_NO = 1,
    NO_CONNECTION = 2,
    POLICY = 3,
    NONE = 4,
}
