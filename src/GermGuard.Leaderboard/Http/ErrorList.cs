namespace GermGuard.Leaderboard.Http;

/// <summary>Refusal texts per form field, in the order they were found.</summary>
internal sealed class ErrorList
{
    private readonly List<KeyValuePair<string, List<string>>> _fields = new();

    public bool Any => _fields.Count > 0;

    public IReadOnlyList<KeyValuePair<string, List<string>>> Fields => _fields;

    /// <summary>Adds <paramref name="text"/> under <paramref name="field"/>.</summary>
    public void Add(string field, string text)
    {
        foreach (var entry in _fields)
        {
            if (entry.Key == field)
            {
                entry.Value.Add(text);
                return;
            }
        }
        _fields.Add(new(field, [text]));
    }

    /// <summary>A reply of <paramref name="status"/> carrying these texts.</summary>
    public ErrorResult ToResult(int status, string message) => new(status, message, this);

    /// <summary>A list holding one text.</summary>
    public static ErrorList Of(string field, string text)
    {
        var list = new ErrorList();
        list.Add(field, text);
        return list;
    }
}
