namespace Kinet.Engine;

/// <summary>A joint limit: degrees for angular limits, metres for the linear limit.</summary>
public record struct SoftJointLimit(float Limit);
