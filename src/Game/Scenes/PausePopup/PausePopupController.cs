using Quillmoren.ScenesManager;

/// <summary>The pause popup over a run: Resume, Restart and Settings. The back key resumes.</summary>
public sealed class PausePopupController : Controller
{
    public const string PAUSE_SCENE_NAME = "PausePopup";

    public PauseMenu? menu;
    private bool _closing;

    public override string SceneName() => PAUSE_SCENE_NAME;

    public override void OnActive(object? data)
    {
        base.OnActive(data);
        menu = data as PauseMenu ?? new PauseMenu();
    }

    public void Resume() => Close(PauseMenu.Choice.Resume);

    public void Restart() => Close(PauseMenu.Choice.Restart);

    public void OpenSettings()
    {
        if (!_closing) { menu?.onSettings?.Invoke(); }
    }

    public override void OnKeyBack() => Resume();

    // The first answer counts: a second tap while the window pops out changes nothing.
    private void Close(PauseMenu.Choice choice)
    {
        if (_closing || menu is null) { return; }
        _closing = true;
        menu.chosen = choice;
        Manager.Close(this);
    }
}
