namespace DigitRun.Engine.Raylib;

/// <summary>The renderer's <see cref="IEmptyView"/> for the frame being drawn: one instance, pointed at each empty frame in turn.</summary>
internal sealed class EmptyView(SceneRenderer renderer) : IEmptyView
{
    private GameEngine _engine = null!;
    private int _width, _height;

    /// <summary>This view for the frame of <paramref name="engine"/> over <paramref name="width"/> × <paramref name="height"/> screen units.</summary>
    public EmptyView For(GameEngine engine, int width, int height)
    {
        (_engine, _width, _height) = (engine, width, height);
        return this;
    }

    public void DrawBackground() => renderer.DrawBackground(_engine, _width, _height);

    public void PrepareTargets() => renderer.PrepareViewTargets(QualityState.Of(_engine).Current, out _);

    public void DrawIntoTargets() => renderer.DrawIntoViewTargets(_engine);

    public void DrawThroughView(bool shaderSample) => renderer.DrawThroughView(_engine, _width, _height, shaderSample);
}
