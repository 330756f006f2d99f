using System.Numerics;

namespace DigitRun.Engine.Tests.UI;

/// <summary>A headless engine with a 540×960 screen (canvas scale 0.5); the pointer helpers feed the input system and run a frame each.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly GameEngine Engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    public EventSystem Events => EventSystem.Of(Engine);

    public InputSystem Input => Engine.GetSystem<InputSystem>();

    public void Down(Vector2 p) { Input.FeedPointer(p, true); Engine.Step(); }
    public void Move(Vector2 p) { Input.FeedPointer(p, true); Engine.Step(); }
    public void Up(Vector2 p) { Input.FeedPointer(p, false); Engine.Step(); }

    public void Click(Vector2 p)
    {
        Down(p);
        Up(p);
    }

    public void Click(Component c) => Click(c.Rect().GetScreenRect().center);

    public void Dispose() => Engine.Dispose();
}
