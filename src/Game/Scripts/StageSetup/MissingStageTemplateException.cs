/// <summary>A stage record names a template that is not registered.</summary>
public sealed class MissingStageTemplateException : Exception
{
    public MissingStageTemplateException(string keyName)
        : base("there is no stage object has Key Name " + ShownText.Name(keyName))
    {
        KeyName = keyName;
    }

    public string KeyName { get; }
}
