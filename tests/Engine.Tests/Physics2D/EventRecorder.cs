/*
 * Turns physics callbacks into text that tests can compare as a list. Every handler passes through
 * Record, which stores the line first and then calls OnEvent, so a hook that changes the world
 * finds its own event already in Lines.
 */
using Engine.Physics2D;
using Engine.Scenes;

namespace Engine.Tests.Physics2D;

/// <summary>Writes every contact and trigger callback it gets as "kind:other" lines, with the step it came in.</summary>
internal sealed class EventRecorder : Component, ICollisionHandler2D, ITriggerHandler2D
{
    public List<string> Lines { get; } = [];

    public List<Collision2D> Begins { get; } = [];

    /// <summary>
    /// When false, stay events are dropped before Record, so they reach neither Lines nor OnEvent.
    /// Trigger stays are written as "inside", collision stays as "stay".
    /// </summary>
    public bool RecordStays { get; set; } = true;

    public Action<string, Collider2D>? OnEvent { get; set; }

    /// <summary>
    /// The colon is part of the prefix, so a kind matches only as a whole word.
    /// </summary>
    public int Count(string kind) => Lines.FindAll(line => line.StartsWith(kind + ":", StringComparison.Ordinal)).Count;

    public void OnCollisionBegin2D(in Collision2D collision)
    {
        Begins.Add(collision);
        Record("begin", collision.OtherCollider);
    }

    public void OnCollisionStay2D(in Collision2D collision)
    {
        if (RecordStays)
        {
            Record("stay", collision.OtherCollider);
        }
    }

    public void OnCollisionEnd2D(in Collision2D collision) => Record("end", collision.OtherCollider);

    public void OnTriggerEnter2D(Collider2D other) => Record("enter", other);

    public void OnTriggerStay2D(Collider2D other)
    {
        if (RecordStays)
        {
            Record("inside", other);
        }
    }

    public void OnTriggerExit2D(Collider2D other) => Record("exit", other);

    private void Record(string kind, Collider2D other)
    {
        Lines.Add(kind + ":" + other.Name);
        OnEvent?.Invoke(kind, other);
    }
}
