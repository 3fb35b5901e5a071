namespace Timberhaul.Runtime.Animation;

/// <summary>A call made when a clip's play head passes <see cref="Time"/>.</summary>
public readonly record struct ClipEvent(float Time, Action Callback);
