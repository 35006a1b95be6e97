using Kinet.Gestures;

namespace Kinet.Game.Player;

/// <summary>The stroke recognizer of the scene: matches stroke data against its pattern library. Matching
/// only reads the immutable library, so workers may call <see cref="Recognize"/> at the same time.</summary>
public class GestureRecognizer : Behaviour
{
    /// <summary>The matcher over the pattern library; set by the template and shared by its copies.</summary>
    public Recognizer? Matcher;

    public virtual RecognitionResult Recognize(StrokeData data, bool normalizeScale)
    {
        var matcher = Matcher ?? throw new InvalidOperationException("the recognizer has no pattern library");
        return matcher.Match(data, normalizeScale);
    }
}
