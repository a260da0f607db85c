namespace Fixtures;

/// <summary>Checked constructors (none, or a name with an optional level), an enum, an indexer, a nullable result.</summary>
public class Record
{
    private readonly Dictionary<string, string> _notes = new();

    public Record()
    {
        Name = "none";
    }

    public Record(string name, int level = 1)
    {
        Name = name;
        Level = level;
    }

    public string Name { get; }

    public int Level { get; private set; }

    public Mood Mood { get; set; } = Mood.Glad;

    public string this[string key]
    {
        get => _notes[key];
        set => _notes[key] = value;
    }

    public int? Maybe(bool has) => has ? 4 : null;
}
