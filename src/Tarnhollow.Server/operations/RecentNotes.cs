namespace Tarnhollow.Server.Operations;

/// <summary>The latest few happenings of one kind (refusals, divergences), newest first, for the operator's page.</summary>
public sealed class RecentNotes
{
    public const int Kept = 20;
    readonly Queue<Note> notes = new();

    public void Add(string where, string what)
    {
        var note = new Note(DateTimeOffset.UtcNow, where, what);
        lock (notes)
        {
            if (notes.Count == Kept) notes.Dequeue();
            notes.Enqueue(note);
        }
    }

    public Note[] Latest()
    {
        lock (notes) return [.. notes.Reverse()];
    }
}
