namespace GermGuard.Desktop.Fonts;

/// <summary>The bidirectional class of a letter, as the Unicode data names it.</summary>
internal enum BidiClass : byte { L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON, LRE, LRO, RLE, RLO, PDF, LRI, RLI, FSI, PDI }

/// <summary>
/// The Unicode Bidirectional Algorithm for one paragraph laid out as one line: paragraph level,
/// explicit embeddings, overrides and isolates, isolating run sequences, the weak and neutral
/// rules with bracket pairs, implicit levels, and the reset of trailing white space. Names in
/// right-to-left scripts, numbers and punctuation between them, and direction controls typed into
/// a name all come out in the order a reader expects. Letter classes come from a generated table
/// (<see cref="BidiData"/>).
/// </summary>
internal static class Bidi
{
    /// <summary>Paragraph direction from the first strong letter.</summary>
    public const int Auto = 2;

    /// <summary>The level of a control the algorithm takes out of the text (it draws nothing).</summary>
    public const byte Removed = 255;

    private const int MaxDepth = 125;

    /// <summary>
    /// The level of each letter (even: left to right, odd: right to left; <see cref="Removed"/> for
    /// the explicit controls and boundary neutrals taken out). direction: 0 left to right, 1 right to
    /// left, <see cref="Auto"/> from the text.
    /// </summary>
    public static byte[] LineLevels(ReadOnlySpan<int> text, int direction, out byte paragraphLevel)
    {
        int n = text.Length;
        var original = new BidiClass[n];
        for (int i = 0; i < n; i++) original[i] = BidiData.Class(text[i]);
        var matchingPdi = MatchIsolates(original);
        paragraphLevel = direction == Auto ? FirstStrongLevel(original, matchingPdi, 0, n) ?? 0 : (byte)direction;

        var types = (BidiClass[])original.Clone();
        var levels = new byte[n];
        Explicit(original, types, levels, matchingPdi, paragraphLevel);

        var removed = new bool[n];
        for (int i = 0; i < n; i++)
            removed[i] = original[i] is BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO or BidiClass.PDF or BidiClass.BN;

        foreach (var seq in Sequences(original, levels, removed, matchingPdi, paragraphLevel))
            Resolve(seq, text, original, types, levels, removed, matchingPdi, paragraphLevel);

        // The line's end and segment and paragraph separators go back to the paragraph level, with
        // the white space and isolate controls before them.
        bool trailing = true;
        for (int i = n - 1; i >= 0; i--)
        {
            var c = original[i];
            if (c is BidiClass.S or BidiClass.B) { levels[i] = paragraphLevel; trailing = true; }
            else if (c is BidiClass.WS or BidiClass.FSI or BidiClass.LRI or BidiClass.RLI or BidiClass.PDI) { if (trailing) levels[i] = paragraphLevel; }
            else if (!removed[i]) trailing = false;
        }
        for (int i = 0; i < n; i++) if (removed[i]) levels[i] = Removed;
        return levels;
    }

    /// <summary>Indices of the letters left to right, by reversing runs from the highest level down (removed controls skipped).</summary>
    public static int[] VisualOrder(byte[] levels)
    {
        var order = new List<int>();
        for (int i = 0; i < levels.Length; i++) if (levels[i] != Removed) order.Add(i);
        var lv = order.Select(i => levels[i]).ToArray();
        var idx = order.ToArray();
        if (lv.Length == 0) return idx;
        int max = lv.Max(), minOdd = lv.Where(l => (l & 1) == 1).Select(l => (int)l).DefaultIfEmpty(max + 1).Min();
        for (int level = max; level >= minOdd; level--)
            for (int i = 0; i < lv.Length; i++)
            {
                if (lv[i] < level) continue;
                int j = i;
                while (j < lv.Length && lv[j] >= level) j++;
                Array.Reverse(idx, i, j - i);
                Array.Reverse(lv, i, j - i);
                i = j;
            }
        return idx;
    }

    private static bool IsIsolateInitiator(BidiClass c) => c is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI;

    /// <summary>For each isolate initiator, the index of its matching PDI (or -1); -1 elsewhere.</summary>
    private static int[] MatchIsolates(BidiClass[] t)
    {
        var match = new int[t.Length];
        Array.Fill(match, -1);
        var open = new Stack<int>();
        for (int i = 0; i < t.Length; i++)
        {
            if (IsIsolateInitiator(t[i])) open.Push(i);
            else if (t[i] == BidiClass.PDI && open.Count > 0) match[open.Pop()] = i;
            else if (t[i] == BidiClass.B) open.Clear();
        }
        return match;
    }

    /// <summary>The level the first strong letter in [from, to) asks for, skipping isolated text; null when there is none.</summary>
    private static byte? FirstStrongLevel(BidiClass[] t, int[] matchingPdi, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            switch (t[i])
            {
                case BidiClass.L: return 0;
                case BidiClass.R or BidiClass.AL: return 1;
                case BidiClass.B: return null;
                case BidiClass.LRI or BidiClass.RLI or BidiClass.FSI:
                    if (matchingPdi[i] < 0) return null;
                    i = matchingPdi[i];
                    break;
            }
        }
        return null;
    }

    private readonly record struct Entry(byte Level, BidiClass Override, bool Isolate);

    /// <summary>Embedding levels from the explicit controls; overrides change the letters' classes.</summary>
    private static void Explicit(BidiClass[] original, BidiClass[] types, byte[] levels, int[] matchingPdi, byte paragraphLevel)
    {
        var stack = new List<Entry>(MaxDepth + 2) { new(paragraphLevel, BidiClass.ON, false) };
        int overflowIsolates = 0, overflowEmbeddings = 0, validIsolates = 0;
        for (int i = 0; i < original.Length; i++)
        {
            var c = original[i];
            var top = stack[^1];
            switch (c)
            {
                case BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO:
                {
                    levels[i] = top.Level;
                    bool rtl = c is BidiClass.RLE or BidiClass.RLO;
                    int level = rtl ? (top.Level + 1) | 1 : (top.Level + 2) & ~1;
                    if (level <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                        stack.Add(new((byte)level, c switch { BidiClass.RLO => BidiClass.R, BidiClass.LRO => BidiClass.L, _ => BidiClass.ON }, false));
                    else if (overflowIsolates == 0) overflowEmbeddings++;
                    break;
                }
                case BidiClass.RLI or BidiClass.LRI or BidiClass.FSI:
                {
                    levels[i] = top.Level;
                    if (top.Override != BidiClass.ON) types[i] = top.Override;
                    bool rtl = c == BidiClass.RLI
                        || c == BidiClass.FSI && FirstStrongLevel(original, matchingPdi, i + 1, matchingPdi[i] < 0 ? original.Length : matchingPdi[i]) == 1;
                    int level = rtl ? (top.Level + 1) | 1 : (top.Level + 2) & ~1;
                    if (level <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                    {
                        validIsolates++;
                        stack.Add(new((byte)level, BidiClass.ON, true));
                    }
                    else overflowIsolates++;
                    break;
                }
                case BidiClass.PDI:
                    if (overflowIsolates > 0) overflowIsolates--;
                    else if (validIsolates > 0)
                    {
                        overflowEmbeddings = 0;
                        while (!stack[^1].Isolate) stack.RemoveAt(stack.Count - 1);
                        stack.RemoveAt(stack.Count - 1);
                        validIsolates--;
                    }
                    top = stack[^1];
                    levels[i] = top.Level;
                    if (top.Override != BidiClass.ON) types[i] = top.Override;
                    break;
                case BidiClass.PDF:
                    levels[i] = top.Level;
                    if (overflowIsolates > 0) { }
                    else if (overflowEmbeddings > 0) overflowEmbeddings--;
                    else if (!top.Isolate && stack.Count >= 2) stack.RemoveAt(stack.Count - 1);
                    break;
                case BidiClass.B:
                    levels[i] = paragraphLevel;
                    break;
                case BidiClass.BN:
                    levels[i] = top.Level;
                    break;
                default:
                    levels[i] = top.Level;
                    if (top.Override != BidiClass.ON) types[i] = top.Override;
                    break;
            }
        }
    }

    /// <summary>An isolating run sequence: its letters in order, its level, and the directions before and after it.</summary>
    private sealed record Sequence(int[] Indices, byte Level, BidiClass Sos, BidiClass Eos);

    private static List<Sequence> Sequences(BidiClass[] original, byte[] levels, bool[] removed, int[] matchingPdi, byte paragraphLevel)
    {
        // Level runs over the letters that remain.
        var runs = new List<List<int>>();
        List<int>? current = null;
        int last = -1;
        for (int i = 0; i < levels.Length; i++)
        {
            if (removed[i]) continue;
            if (current is null || levels[i] != levels[last]) runs.Add(current = new List<int>());
            current.Add(i);
            last = i;
        }
        var runOf = new Dictionary<int, int>();
        for (int r = 0; r < runs.Count; r++) runOf[runs[r][0]] = r;

        var result = new List<Sequence>();
        for (int r = 0; r < runs.Count; r++)
        {
            int first = runs[r][0];
            // A run that starts with the PDI of an isolate before it continues that isolate's sequence.
            if (original[first] == BidiClass.PDI && Array.IndexOf(matchingPdi, first) >= 0) continue;
            var indices = new List<int>();
            int k = r;
            while (true)
            {
                indices.AddRange(runs[k]);
                int end = runs[k][^1];
                if (!IsIsolateInitiator(original[end]) || matchingPdi[end] < 0 || !runOf.TryGetValue(matchingPdi[end], out k)) break;
            }
            int start = indices[0], stop = indices[^1];
            byte level = levels[start];
            int before = start - 1;
            while (before >= 0 && removed[before]) before--;
            int after = stop + 1;
            while (after < levels.Length && removed[after]) after++;
            byte prev = before >= 0 ? levels[before] : paragraphLevel;
            byte next = after < levels.Length && !(IsIsolateInitiator(original[stop]) ) ? levels[after] : paragraphLevel;
            var sos = (Math.Max(prev, level) & 1) == 1 ? BidiClass.R : BidiClass.L;
            var eos = (Math.Max(next, level) & 1) == 1 ? BidiClass.R : BidiClass.L;
            result.Add(new Sequence(indices.ToArray(), level, sos, eos));
        }
        return result;
    }

    private static bool IsNeutral(BidiClass c) =>
        c is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI;

    /// <summary>Strong direction for the neutral rules: numbers count as right to left.</summary>
    private static BidiClass? StrongOf(BidiClass c) => c switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.AL or BidiClass.EN or BidiClass.AN => BidiClass.R,
        _ => null,
    };

    private static void Resolve(Sequence seq, ReadOnlySpan<int> text, BidiClass[] original, BidiClass[] types, byte[] levels, bool[] removed, int[] matchingPdi, byte paragraphLevel)
    {
        var ix = seq.Indices;
        int n = ix.Length;
        var t = new BidiClass[n];
        for (int i = 0; i < n; i++) t[i] = types[ix[i]];

        // W1: a mark takes the class of the letter before it (after an isolate control: a neutral).
        for (int i = 0; i < n; i++)
            if (t[i] == BidiClass.NSM)
                t[i] = i == 0 ? seq.Sos : t[i - 1] is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI ? BidiClass.ON : t[i - 1];
        // W2, W3: numbers after Arabic letters are Arabic numbers; Arabic letters are right to left.
        var strong = seq.Sos;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is BidiClass.L or BidiClass.R or BidiClass.AL) strong = t[i];
            else if (t[i] == BidiClass.EN && strong == BidiClass.AL) t[i] = BidiClass.AN;
        }
        for (int i = 0; i < n; i++) if (t[i] == BidiClass.AL) t[i] = BidiClass.R;
        // W4: one separator between two numbers of a kind joins them.
        for (int i = 1; i + 1 < n; i++)
        {
            if (t[i] == BidiClass.ES && t[i - 1] == BidiClass.EN && t[i + 1] == BidiClass.EN) t[i] = BidiClass.EN;
            else if (t[i] == BidiClass.CS && t[i - 1] == t[i + 1] && t[i - 1] is BidiClass.EN or BidiClass.AN) t[i] = t[i - 1];
        }
        // W5: terminators (currency, percent) next to European numbers are part of them.
        for (int i = 0; i < n; i++)
        {
            if (t[i] != BidiClass.ET) continue;
            int j = i;
            while (j < n && t[j] == BidiClass.ET) j++;
            bool number = i > 0 && t[i - 1] == BidiClass.EN || j < n && t[j] == BidiClass.EN;
            if (number) for (int k = i; k < j; k++) t[k] = BidiClass.EN;
            i = j - 1;
        }
        // W6: other separators and terminators are neutral.
        for (int i = 0; i < n; i++) if (t[i] is BidiClass.ES or BidiClass.ET or BidiClass.CS) t[i] = BidiClass.ON;
        // W7: European numbers after a left-to-right letter read as it does.
        strong = seq.Sos;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is BidiClass.L or BidiClass.R) strong = t[i];
            else if (t[i] == BidiClass.EN && strong == BidiClass.L) t[i] = BidiClass.L;
        }

        var embedding = (seq.Level & 1) == 1 ? BidiClass.R : BidiClass.L;
        Brackets(seq, text, original, t, embedding);

        // N1, N2: neutrals between letters of one direction take it; else the embedding direction.
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(t[i])) continue;
            int j = i;
            while (j < n && IsNeutral(t[j])) j++;
            var before = i == 0 ? seq.Sos : StrongOf(t[i - 1]) ?? embedding;
            var after = j == n ? seq.Eos : StrongOf(t[j]) ?? embedding;
            var fill = before == after ? before : embedding;
            for (int k = i; k < j; k++) t[k] = fill;
            i = j - 1;
        }

        // I1, I2: implicit levels.
        for (int i = 0; i < n; i++)
        {
            byte level = seq.Level;
            if ((level & 1) == 0) level += t[i] switch { BidiClass.R => 1, BidiClass.AN or BidiClass.EN => 2, _ => 0 };
            else if (t[i] is BidiClass.L or BidiClass.EN or BidiClass.AN) level += 1;
            levels[ix[i]] = level;
        }
    }

    /// <summary>N0: a pair of brackets takes the direction of the text inside, or of the context it stands in.</summary>
    private static void Brackets(Sequence seq, ReadOnlySpan<int> text, BidiClass[] original, BidiClass[] t, BidiClass embedding)
    {
        var ix = seq.Indices;
        int n = ix.Length;
        var pairs = new List<(int Open, int Close)>();
        var open = new List<(int Closer, int At)>();
        for (int i = 0; i < n; i++)
        {
            if (t[i] != BidiClass.ON) continue;
            int c = Canonical(text[ix[i]]);
            var (pair, isOpen) = BidiData.Bracket(c);
            if (pair == 0) continue;
            if (isOpen)
            {
                if (open.Count == 63) { pairs.Clear(); break; }
                open.Add((Canonical(pair), i));
            }
            else
                for (int k = open.Count - 1; k >= 0; k--)
                {
                    if (open[k].Closer != c) continue;
                    pairs.Add((open[k].At, i));
                    open.RemoveRange(k, open.Count - k);
                    break;
                }
        }
        pairs.Sort((a, b) => a.Open.CompareTo(b.Open));

        foreach (var (o, cl) in pairs)
        {
            BidiClass? inside = null;
            bool opposite = false;
            for (int i = o + 1; i < cl; i++)
            {
                if (StrongOf(t[i]) is not { } s) continue;
                if (s == embedding) { inside = s; break; }
                opposite = true;
            }
            if (inside is null && opposite)
            {
                var context = seq.Sos;
                for (int i = o - 1; i >= 0; i--)
                    if (StrongOf(t[i]) is { } s) { context = s; break; }
                inside = context != embedding ? context : embedding;
            }
            if (inside is not { } dir) continue;
            t[o] = t[cl] = dir;
            // Marks on a bracket follow it.
            foreach (int b in (int[])[o, cl])
                for (int i = b + 1; i < n && original[ix[i]] == BidiClass.NSM; i++) t[i] = dir;
        }
    }

    // Angle brackets with a canonical twin pair with it.
    private static int Canonical(int c) => c switch { 0x2329 => 0x3008, 0x232A => 0x3009, _ => c };
}
