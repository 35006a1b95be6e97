/*
 * An empty static class with no state, members or behaviour.
 */
namespace Kinet.Gestures;

internal static class Placeholder
{
}
