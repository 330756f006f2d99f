/// <summary>What a drag source reports before the player's input applies it.</summary>
public interface IDragListener
{
    /// <param name="screenDeltaX">the drag step in screen pixels, as given (the input may still ignore it)</param>
    void OnDrag(float screenDeltaX);

    /// <summary>The drag starts again from this sideways offset (after a pause or a lost connection).</summary>
    void OnReseed(float offsetX);
}
