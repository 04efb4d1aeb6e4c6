namespace WordParty.WordBank;

/// <summary>A source file of the word bank that the builder refuses, with the place of the fault.</summary>
public sealed class WordBankFormatException : Exception
{
    public WordBankFormatException(string file, int line, string problem)
        : base(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    /// <summary>The file, relative to the content folder where possible.</summary>
    public string File { get; }

    /// <summary>1-based line number, or 0 when the fault concerns the whole file.</summary>
    public int Line { get; }

    public string Problem { get; }
}
