namespace Kinet.Gestures;

/// <summary>
/// The outcome of one match: the best pattern (null when the stroke could not be matched) and its score in
/// [0, 1], higher is better.
/// </summary>
public readonly record struct RecognitionResult(GesturePattern? Pattern, float Score)
{
    public static RecognitionResult None => new(null, 0f);
}
