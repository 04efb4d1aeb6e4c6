namespace WordParty.Platform.Text;

/// <summary>
/// Contextual forms for one line in logical order. Presentation forms already in the text are read back as their
/// letters first, so a pasted or re-shaped text is shaped for the context it is in now.
/// </summary>
internal static class ArabicJoining
{
    public static List<int> Shape(List<int> line)
    {
        var text = Normalise(line);
        int n = text.Count;
        var joining = new Joining[n];
        for (int i = 0; i < n; i++) joining[i] = UnicodeTables.JoiningOf(text[i]);

        // For each character, the nearest character on each side that joining can see (marks are skipped).
        var before = new int[n];
        for (int i = 0, last = -1; i < n; i++)
        {
            before[i] = last;
            if (joining[i] != Joining.Transparent) last = i;
        }
        var after = new int[n];
        for (int i = n - 1, next = -1; i >= 0; i--)
        {
            after[i] = next;
            if (joining[i] != Joining.Transparent) next = i;
        }

        var output = new List<int>(n);
        var consumed = new bool[n];
        for (int i = 0; i < n; i++)
        {
            if (consumed[i]) continue;
            int cp = text[i];
            if (cp is UnicodeTables.Zwnj or UnicodeTables.Zwj) continue; // they steer the joining but draw nothing

            bool joinsBefore = before[i] >= 0 && JoinsForward(joining[before[i]]) && JoinsBackward(joining[i]);
            bool joinsAfter = after[i] >= 0 && JoinsForward(joining[i]) && JoinsBackward(joining[after[i]]);

            if (cp == UnicodeTables.Lam && after[i] >= 0 && UnicodeTables.LamAlef.TryGetValue(text[after[i]], out var ligature))
            {
                output.Add(joinsBefore ? ligature.Final : ligature.Isolated);
                consumed[after[i]] = true; // marks between lam and alef follow the ligature, as they followed the lam
                continue;
            }

            if (UnicodeTables.Forms.TryGetValue(cp, out var forms))
            {
                int form = forms.Joining switch
                {
                    Joining.Dual when joinsBefore && joinsAfter => forms.Medial,
                    Joining.Dual when joinsAfter => forms.Initial,
                    Joining.Dual or Joining.Right when joinsBefore => forms.Final,
                    _ => forms.Isolated,
                };
                output.Add(form != 0 ? form : forms.Isolated != 0 ? forms.Isolated : cp);
            }
            else output.Add(cp);
        }
        return output;
    }

    private static bool JoinsForward(Joining j) => j is Joining.Dual or Joining.Causing;

    private static bool JoinsBackward(Joining j) => j is Joining.Dual or Joining.Right or Joining.Causing;

    private static List<int> Normalise(List<int> line)
    {
        var text = new List<int>(line.Count + 4);
        foreach (int cp in line)
        {
            if (UnicodeTables.PresentationToBase.TryGetValue(cp, out int letter)) text.Add(letter);
            else if (UnicodeTables.LigatureToAlef.TryGetValue(cp, out int alef)) { text.Add(UnicodeTables.Lam); text.Add(alef); }
            else text.Add(cp);
        }
        return text;
    }
}
