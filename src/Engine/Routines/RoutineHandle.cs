/*
 * Pairs a pooled record with the generation it had when its routine started, so a kept handle
 * cannot act on a later routine that reuses the record.
 */
namespace Engine.Routines;

/// <summary>A small handle to one running routine; stale once that routine ends (records are pooled).</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal RoutineHandle(RoutineRecord record, int generation)
    {
        Record = record;
        Generation = generation;
    }

    internal RoutineRecord? Record { get; }

    internal int Generation { get; }

    /// <summary>
    /// Clear raises the generation: a handle holding 4 on a record now at 5 reads as ended. A
    /// default handle has no record and is never running.
    /// </summary>
    public bool IsRunning => Record is not null && Record.Generation == Generation && Record.Alive;

    public bool Equals(RoutineHandle other) => Record == other.Record && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is RoutineHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Record, Generation);

    public static bool operator ==(RoutineHandle left, RoutineHandle right) => left.Equals(right);

    public static bool operator !=(RoutineHandle left, RoutineHandle right) => !left.Equals(right);
}
