/*
 * Declares one empty static class, with no members and no behaviour.
 */
namespace Kinet.Engine;

internal static class Placeholder
{
}
