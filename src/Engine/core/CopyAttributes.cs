namespace TerraRace.Engine.Core;

/// <summary>A field that holds run-time state: Instantiate leaves it at its default in the copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute;

/// <summary>A small data class held by components (a wheel, an upgrade row): Instantiate copies it deeply instead of sharing it.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class RecordAttribute : Attribute;
