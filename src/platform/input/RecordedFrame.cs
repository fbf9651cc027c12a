namespace Drillway.Platform.Input;

/// <summary>One frame of a recorded run: its frame time and the input its source reported.</summary>
public readonly record struct RecordedFrame(float FrameTime, InputFrame Input, Key[] Keys);
