namespace Quillmoren.AdsMediation;

/// <summary>Keeps the first answer a network gives to one request; later answers to it are ignored.</summary>
internal sealed class OnceAnswer<T>
{
    public bool done;
    public T? value;

    public void Set(T v)
    {
        if (done) { return; }
        done = true;
        value = v;
    }
}
