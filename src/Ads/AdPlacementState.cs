namespace Avtopark.Ads;

/// <summary>Where a placement is in its load cycle.</summary>
internal enum AdPlacementState
{
    Idle,
    Loading,
    Ready,
    Showing,
}
