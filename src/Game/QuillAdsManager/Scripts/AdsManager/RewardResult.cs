namespace Quillmoren.AdsMediation;

/// <summary>The outcome of a rewarded load or show.</summary>
public readonly struct RewardResult
{
    public enum Type { LoadFailed = 0, Finished = 1, Canceled = 2, Loading = 3, Loaded = 4 }

    public readonly Type type;
    public readonly string? message;

    public RewardResult(Type type, string? message = null)
    {
        this.type = type;
        this.message = message;
    }

    /// <summary>The user earned the reward.</summary>
    public bool IsFinished => type == Type.Finished;

    public override string ToString() => message is null ? type.ToString() : $"{type}: {message}";
}

/// <summary>Answer of a rewarded request.</summary>
public delegate void RewardDelegate(RewardResult result);
