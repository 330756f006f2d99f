using System.Numerics;

namespace DigitRun.Engine.Tests.UI;

/// <summary>A headless engine with a 540×960 screen (canvas scale 0.5) and pointer helpers.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly GameEngine Engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    public EventSystem Events => EventSystem.Of(Engine);

    public void Down(Vector2 p) { Events.PointerDown(p); }
    public void Move(Vector2 p) { Events.PointerMove(p); }
    public void Up(Vector2 p) { Events.PointerUp(p); }

    public void Click(Vector2 p)
    {
        Down(p);
        Up(p);
    }

    public void Click(Component c) => Click(c.Rect().GetScreenRect().center);

    public void Dispose() => Engine.Dispose();
}
