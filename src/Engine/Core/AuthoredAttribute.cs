namespace Engine.Core;

/// <summary>A private field that scene files may set (public fields always may).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute
{
}
