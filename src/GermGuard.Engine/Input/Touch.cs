using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// Where a finger is in its life: it began this frame, moved or stayed since the last frame,
/// lifted this frame, or was taken away by the system (canceled, never a tap).
/// </summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger this frame; positions and the movement since the last frame in pixels, origin bottom left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
