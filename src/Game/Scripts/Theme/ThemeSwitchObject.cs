using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// A road piece that follows the rotation theme: its renderer takes the theme's road material, keeping the
/// piece's own texture tiling and offset. Pooled pieces take the theme again on every spawn.
/// </summary>
public sealed class ThemeSwitchObject : ThemeSwitchManager, IPoolable
{
    public MeshRenderer? _meshRenderer;
    public Vector2 _tiling = Vector2.One;
    public Vector2 _offset;
    private bool _remembered;
    private bool _applied;

    public override void Start()
    {
        if (!_applied) { Apply(); }
    }

    public void OnSpawned() => Apply();

    public void OnDespawned() => _applied = false;

    private void Apply()
    {
        _applied = true;
        ApplyRotationTheme();
    }

    public override void SwitchTheme(ThemeConfig? config)
    {
        if (config is null) { return; }
        _meshRenderer ??= GetComponentInChildren<MeshRenderer>(true);
        if (_meshRenderer is null) { return; }
        if (!_remembered)
        {
            _remembered = true;
            var own = _meshRenderer.sharedMaterial;
            if (own is not null)
            {
                _tiling = own.mainTextureScale;
                _offset = own.mainTextureOffset;
            }
        }
        _meshRenderer.sharedMaterial = ThemeSwitchInstance.Instance.RoadMaterialFor(config, _tiling, _offset);
    }
}
