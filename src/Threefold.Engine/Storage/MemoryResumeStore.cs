/*
 * Keeps the record as one nullable string, where null means no record, and takes the same lock for
 * each read or change of it after construction.
 */
using System.Globalization;

namespace Threefold.Engine;

/// <summary>The record in memory, for a headless game: <see cref="Restarted"/> is what the next
/// start of the game would find.</summary>
public sealed class MemoryResumeStore : IResumeStore
{
    private readonly object _gate = new();
    private string? _text;

    public MemoryResumeStore(string? text = null) => _text = text;

    public List<string> SetAsideCopies { get; } = new();
    public int Writes { get; private set; }
    public bool Keeps => true;
    public string? Text { get { lock (_gate) return _text; } }

    public string? Read() { lock (_gate) return _text; }

    public void Write(string text)
    {
        lock (_gate)
        {
            _text = text;
            Writes++;
        }
    }

    public void Clear() { lock (_gate) _text = null; }

    public string SetAside()
    {
        lock (_gate)
        {
            if (_text != null) SetAsideCopies.Add(_text);
            _text = null;
            // The copy is added before the count is read, so the first is named "resume.corrupt"
            // and the second "resume.corrupt.2".
            return "resume.corrupt" + (SetAsideCopies.Count == 1 ? "" : "." + SetAsideCopies.Count.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Only the text carries over; the new store starts with zero writes and no set-aside copies.
    /// </summary>
    public MemoryResumeStore Restarted() => new(Text);
}
