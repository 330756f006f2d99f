namespace Quillmoren.AdsMediation;

/// <summary>Where one tracked ad is in its life, from its request to its close.</summary>
public enum AdObjectState { None = 0, Loading = 1, Ready = 2, Showing = 3, Shown = 4, Closed = 5, LoadFailed = 6, ShowFailed = 7 }
