using DigitRun.Engine;

namespace Quillmoren.ScenesManager;

/// <summary>A loading overlay that <see cref="LoadingAnywhere"/> can show and hide by name.</summary>
public interface ILoadingScreen
{
    float GetProgress();
    void SetProgress(float value);
    void Show();
    void Hide();
    Node GetSceneObject();
}
