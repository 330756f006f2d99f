/*
 * Signatures of Manager's events: load start passes a name, others a controller.
 */
namespace Quillmoren.ScenesManager;

public delegate void SceneChangeStartDelegate(string targetSceneName);

public delegate void SceneChangedDelegate(Controller sender);
