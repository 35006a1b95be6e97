namespace Kinet.Game.App;

/// <summary>A message handler bound to one method of one object (or a static method). Two handlers are
/// equal when they call the same method on the same target.</summary>
public sealed class BroadcastCallBack : IEquatable<BroadcastCallBack>
{
    private readonly Action<object[]> call;

    public BroadcastCallBack(Action<object[]> call) => this.call = call ?? throw new ArgumentNullException(nameof(call));

    public object? Target => call.Target;

    public System.Reflection.MethodInfo Method => call.Method;

    public static implicit operator BroadcastCallBack(Action<object[]> call) => new(call);

    public void Invoke(object[] objs) => call(objs);

    public bool Equals(BroadcastCallBack? other) =>
        other is not null && ReferenceEquals(Target, other.Target) && Method.Equals(other.Method);

    public override bool Equals(object? obj) => obj is BroadcastCallBack b && Equals(b);

    public override int GetHashCode() => HashCode.Combine(Target is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Target), Method);
}
