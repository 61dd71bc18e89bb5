namespace Kelvaro.Engine.Text;

/// <summary>The direction class of a character, as far as our texts need it.</summary>
internal enum BidiClass
{
    Neutral = 0,
    LeftToRight = 1,
    RightToLeft = 2,
    Number = 3,
}

/// <summary>
/// A small form of the Unicode bidirectional algorithm, enough for the game's lines: Arabic and Hebrew letters run right
/// to left, Latin letters and digits left to right (digits keep their order inside right-to-left text), and spaces and
/// punctuation take the direction of the letters around them, or the paragraph's when the two sides differ.
/// </summary>
internal static class Bidi
{
    public static BidiClass Classify(int cp)
    {
        if (cp is >= '0' and <= '9' or >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9)
        {
            return BidiClass.Number;
        }
        if (cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF)
        {
            // Marks inside these blocks are handled by the caller (they follow their base).
            return BidiClass.RightToLeft;
        }
        if (cp < 0x10000 ? char.IsLetter((char)cp) : System.Text.Rune.IsLetter(new System.Text.Rune(cp)))
        {
            return BidiClass.LeftToRight;
        }
        return BidiClass.Neutral;
    }

    /// <summary>True when the first strong letter of <paramref name="text"/> is right to left.</summary>
    public static bool StartsRightToLeft(string text)
    {
        foreach (System.Text.Rune r in text.EnumerateRunes())
        {
            BidiClass c = Classify(r.Value);
            if (c == BidiClass.RightToLeft)
            {
                return true;
            }
            if (c == BidiClass.LeftToRight)
            {
                return false;
            }
        }
        return false;
    }

    /// <summary>Embedding levels (even left to right, odd right to left) for each UTF-16 unit of the text.</summary>
    public static void ResolveLevels(string text, bool paragraphRightToLeft, byte[] levels)
    {
        int n = text.Length;
        var classes = new BidiClass[n];
        for (int i = 0; i < n; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < n && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
            }
            else if (char.IsLowSurrogate(text[i]) && i > 0)
            {
                classes[i] = classes[i - 1];
                continue;
            }
            BidiClass c = Classify(cp);
            System.Globalization.UnicodeCategory cat = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(cp);
            if (i > 0 && cat is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark or System.Globalization.UnicodeCategory.Format && text[i] != '\n')
            {
                c = classes[i - 1];
            }
            classes[i] = c;
        }
        // Neutrals take the direction of both sides when they agree (digits count as right to left here, so a space
        // between an Arabic word and a number stays inside the right-to-left run), else the paragraph's.
        BidiClass paragraph = paragraphRightToLeft ? BidiClass.RightToLeft : BidiClass.LeftToRight;
        for (int i = 0; i < n; i++)
        {
            if (classes[i] != BidiClass.Neutral || text[i] == '\n')
            {
                continue;
            }
            int end = i;
            while (end < n && classes[end] == BidiClass.Neutral && text[end] != '\n')
            {
                end++;
            }
            BidiClass before = StrongBefore(classes, text, i, paragraph, paragraphRightToLeft);
            BidiClass after = StrongAfter(classes, text, end, paragraph, paragraphRightToLeft);
            BidiClass resolved = before == after ? before : paragraph;
            for (int k = i; k < end; k++)
            {
                classes[k] = resolved == BidiClass.RightToLeft ? BidiClass.RightToLeft : BidiClass.LeftToRight;
            }
            i = end - 1;
        }
        byte baseLevel = (byte)(paragraphRightToLeft ? 1 : 0);
        BidiClass lastStrong = paragraph;
        for (int i = 0; i < n; i++)
        {
            BidiClass c = classes[i];
            byte level;
            switch (c)
            {
                case BidiClass.RightToLeft:
                    level = 1;
                    lastStrong = BidiClass.RightToLeft;
                    break;
                case BidiClass.Number:
                    // Digits read left to right; inside right-to-left text they sit one level up.
                    level = (byte)(paragraphRightToLeft || lastStrong == BidiClass.RightToLeft ? 2 : 0);
                    break;
                case BidiClass.LeftToRight:
                    level = (byte)(paragraphRightToLeft ? 2 : 0);
                    lastStrong = BidiClass.LeftToRight;
                    break;
                default:
                    level = baseLevel;
                    break;
            }
            levels[i] = level;
        }
    }

    private static BidiClass StrongBefore(BidiClass[] classes, string text, int i, BidiClass paragraph, bool rtl)
    {
        for (int k = i - 1; k >= 0 && text[k] != '\n'; k--)
        {
            if (classes[k] != BidiClass.Neutral)
            {
                return Strong(classes[k], rtl);
            }
        }
        return paragraph;
    }

    private static BidiClass StrongAfter(BidiClass[] classes, string text, int end, BidiClass paragraph, bool rtl)
    {
        for (int k = end; k < classes.Length && text[k] != '\n'; k++)
        {
            if (classes[k] != BidiClass.Neutral)
            {
                return Strong(classes[k], rtl);
            }
        }
        return paragraph;
    }

    private static BidiClass Strong(BidiClass c, bool rtl) => c == BidiClass.Number ? (rtl ? BidiClass.RightToLeft : BidiClass.LeftToRight) : c;
}
