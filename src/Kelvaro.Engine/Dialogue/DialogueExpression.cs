/*
 * Turns the text of one expression into a tree of Expr nodes and evaluates that tree against an
 * IExpressionContext. ExpressionParser.Parse first cuts the text into tokens, then builds the tree
 * by precedence, keeping its cursor and nesting depth in a parser instance made for that one call.
 * The tokenizer reduces word and sign forms to one spelling, so the parser and the nodes compare
 * operators as plain strings such as "not" and "==". Each node keeps its source location, which
 * lets evaluation raise DialogueRuntimeException with a place, while bad text raises
 * ScriptSyntaxException during parsing.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Kelvaro.Engine.Dialogue;

/// <summary>What an expression reads while it is evaluated.</summary>
internal interface IExpressionContext
{
    DialogueValue GetVariable(string name);

    /// <summary>
    /// CallExpr asks NodeExists first, so a name without a node ends in a located error before this
    /// is called.
    /// </summary>
    int VisitCount(string node);

    bool NodeExists(string node);
}

/// <summary>Raised while evaluating an expression (a type mismatch, a division by zero); carries where.</summary>
internal sealed class DialogueRuntimeException(SourceLocation location, string message) : Exception(message)
{
    public SourceLocation Location { get; } = location;
}

/// <summary>A compiled expression of a condition or a set.</summary>
internal abstract class Expr(SourceLocation where)
{
    public SourceLocation Where { get; } = where;

    public abstract DialogueValue Evaluate(IExpressionContext context);
}

internal sealed class ConstantExpr(SourceLocation where, DialogueValue value) : Expr(where)
{
    public DialogueValue Value { get; } = value;

    public override DialogueValue Evaluate(IExpressionContext context) => Value;
}

internal sealed class VariableExpr(SourceLocation where, string name) : Expr(where)
{
    /// <summary>
    /// Held without the leading '$', which the tokenizer drops.
    /// </summary>
    public string Name { get; } = name;

    public override DialogueValue Evaluate(IExpressionContext context) => context.GetVariable(Name);
}

internal sealed class UnaryExpr(SourceLocation where, string op, Expr operand) : Expr(where)
{
    public override DialogueValue Evaluate(IExpressionContext context)
    {
        // Throws a catchable InsufficientExecutionStackException when the stack runs low; a real
        // stack overflow would end the process.
        RuntimeHelpers.EnsureSufficientExecutionStack();
        DialogueValue v = operand.Evaluate(context);
        if (op == "not")
        {
            // Works on a value of any kind through IsTruthy, whereas '-' below accepts numbers
            // only.
            return !v.IsTruthy;
        }
        if (v.Kind != DialogueValueKind.Number)
        {
            throw new DialogueRuntimeException(Where, $"'-' needs a number, not {v}.");
        }
        return -v.AsNumber;
    }
}

internal sealed class BinaryExpr(SourceLocation where, string op, Expr left, Expr right) : Expr(where)
{
    private Expr Left { get; } = left;

    public override DialogueValue Evaluate(IExpressionContext context)
    {
        RuntimeHelpers.EnsureSufficientExecutionStack();
        // With no chain on the left there is nothing to unwind, so the common short case avoids
        // allocating a stack.
        if (Left is not BinaryExpr)
        {
            return Combine(Left.Evaluate(context), context);
        }
        // A long chain (a + b + c + ...) leans to the left: walk down its left side in a loop rather than by recursion.
        var spine = new Stack<BinaryExpr>();
        Expr e = this;
        // For a + b + c the outer node is pushed first and a + b second, leaving e at a. The pops
        // then run a + b before adding c. Brackets leave no node of their own, so (a + b) + c is
        // walked the same way.
        while (e is BinaryExpr b)
        {
            spine.Push(b);
            e = b.Left;
        }
        DialogueValue value = e.Evaluate(context);
        while (spine.Count > 0)
        {
            // Combine evaluates only the right side of its own node, so operands still run left to
            // right and 'and' and 'or' can still skip theirs.
            value = spine.Pop().Combine(value, context);
        }
        return value;
    }

    /// <summary>This operator applied to the value of the left side (already evaluated) and the right side.</summary>
    private DialogueValue Combine(DialogueValue a, IExpressionContext context)
    {
        // The right side runs only when the left is truthy, so $n != 0 and 10 / $n > 1 gives false
        // for $n = 0 without dividing. The result is a boolean, not one of the operands.
        if (op == "and")
        {
            return a.IsTruthy && right.Evaluate(context).IsTruthy;
        }
        if (op == "or")
        {
            return a.IsTruthy || right.Evaluate(context).IsTruthy;
        }
        DialogueValue b = right.Evaluate(context);
        switch (op)
        {
            case "==":
                // Equality has no kind check here, unlike the ordering operators, which throw on
                // mixed kinds.
                return a == b;
            case "!=":
                return a != b;
            case "+":
                // One string is enough to turn '+' into joining. Grouping from the left matters: 1
                // + 2 + "a" adds first and then joins, while "a" + 1 + 2 joins twice.
                if (a.Kind == DialogueValueKind.String || b.Kind == DialogueValueKind.String)
                {
                    string x = a.AsText;
                    string y = b.AsText;
                    // Summed as long because two int lengths could overflow, and tested before the
                    // joined string is allocated. A result of exactly MaxTextLength is allowed.
                    if ((long)x.Length + y.Length > DialogueRuntime.MaxTextLength)
                    {
                        throw new DialogueRuntimeException(Where, $"Joining text past {DialogueRuntime.MaxTextLength} characters.");
                    }
                    return x + y;
                }
                return Numbers(a, b).a + Numbers(a, b).b;
            case "-":
                return Numbers(a, b).a - Numbers(a, b).b;
            case "*":
                return Numbers(a, b).a * Numbers(a, b).b;
            case "/":
            case "%":
                {
                    (double x, double y) = Numbers(a, b);
                    // Division of doubles does not throw by itself: it would yield infinity or NaN
                    // and carry on into later results. The test covers '%' as well.
                    if (y == 0)
                    {
                        throw new DialogueRuntimeException(Where, "Division by zero.");
                    }
                    // The remainder takes the sign of the left side, so -7 % 3 is -1.
                    return op == "/" ? x / y : x % y;
                }
            default:
                // Only <, <=, > and >= arrive here, since the parser builds nodes just for
                // operators listed in Precedence. An operator added there without a case above
                // would end up compared as '>='.
                return Compare(a, b);
        }
    }

    private bool Compare(DialogueValue a, DialogueValue b)
    {
        int order;
        if (a.Kind == DialogueValueKind.Number && b.Kind == DialogueValueKind.Number)
        {
            // CompareTo gives a total order in which NaN sorts below every other number, unlike
            // the C# comparison operators.
            order = a.AsNumber.CompareTo(b.AsNumber);
        }
        else if (a.Kind == DialogueValueKind.String && b.Kind == DialogueValueKind.String)
        {
            // Compares UTF-16 code units, independent of culture: "Z" comes before "a", and "10"
            // before "9".
            order = string.CompareOrdinal(a.AsText, b.AsText);
        }
        else
        {
            throw new DialogueRuntimeException(Where, $"'{op}' compares two numbers or two strings, not {a} and {b}.");
        }
        return op switch
        {
            "<" => order < 0,
            "<=" => order <= 0,
            ">" => order > 0,
            _ => order >= 0,
        };
    }

    /// <summary>
    /// Strings are not converted, so "5" * 2 is an error placed at the operator.
    /// </summary>
    private (double a, double b) Numbers(DialogueValue a, DialogueValue b)
    {
        if (a.Kind != DialogueValueKind.Number || b.Kind != DialogueValueKind.Number)
        {
            throw new DialogueRuntimeException(Where, $"'{op}' needs two numbers, not {a} and {b}.");
        }
        return (a.AsNumber, b.AsNumber);
    }
}

internal sealed class CallExpr(SourceLocation where, string function, Expr argument) : Expr(where)
{
    public override DialogueValue Evaluate(IExpressionContext context)
    {
        RuntimeHelpers.EnsureSufficientExecutionStack();
        DialogueValue v = argument.Evaluate(context);
        if (v.Kind != DialogueValueKind.String)
        {
            throw new DialogueRuntimeException(Where, $"{function}() takes a node name in quotes, not {v}.");
        }
        // The argument may be computed, as in visited("room" + $n), so the name is checked at
        // evaluation rather than while parsing.
        if (!context.NodeExists(v.AsText))
        {
            throw new DialogueRuntimeException(Where, $"{function}(): there is no node '{v.AsText}'.");
        }
        int count = context.VisitCount(v.AsText);
        // The branches are bool and int, and each converts to DialogueValue separately: with a
        // count of 3, visited gives true and visit_count gives 3.
        return function == "visited" ? count > 0 : count;
    }
}

/// <summary>
/// Reads an expression from the text of a command. Precedence, loosest first: or, and, equality, comparison,
/// + and -, * / %, unary (not, -). Word forms: and, or, not, is (==), eq, neq, lt, lte, gt, gte.
/// </summary>
internal sealed class ExpressionParser
{
    /// <summary>
    /// Maps each accepted spelling to the one used in the tree. Matching is case-sensitive: AND
    /// stays an ordinary word, so "$a AND $b" fails as an unexpected word.
    /// </summary>
    private static readonly Dictionary<string, string> WordOperators = new(StringComparer.Ordinal)
    {
        ["and"] = "and",
        ["&&"] = "and",
        ["or"] = "or",
        ["||"] = "or",
        ["not"] = "not",
        ["!"] = "not",
        ["is"] = "==",
        ["eq"] = "==",
        ["neq"] = "!=",
        ["lt"] = "<",
        ["lte"] = "<=",
        ["gt"] = ">",
        ["gte"] = ">=",
    };

    private readonly List<Token> _tokens;
    private readonly string _file;
    private readonly int _line;
    /// <summary>
    /// Index of the next token to read. ParsePrimary also steps over End but then throws, so Peek
    /// does not read past the list.
    /// </summary>
    private int _pos;
    /// <summary>
    /// Levels currently open; each Nest is paired with a decrement once its operand is parsed. An
    /// error skips the decrement, which is harmless because the parser is then dropped.
    /// </summary>
    private int _depth;

    private ExpressionParser(List<Token> tokens, string file, int line)
    {
        _tokens = tokens;
        _file = file;
        _line = line;
    }

    /// <summary>Parses <paramref name="text"/>, which starts at <paramref name="column"/> of the line, to its end.</summary>
    public static Expr Parse(string text, string file, int line, int column)
    {
        var parser = new ExpressionParser(Tokenize(text, file, line, column), file, line);
        // The extra one is the End token. With a limit of 3, "1 + 2 * 4" has six tokens against an
        // allowed four, and the error points at '*', the first one over.
        if (parser._tokens.Count > DialogueCompiler.MaxExpressionTokens + 1)
        {
            throw parser.Error(parser._tokens[DialogueCompiler.MaxExpressionTokens],
                $"The expression is longer than {DialogueCompiler.MaxExpressionTokens} words and signs: split it over several <<set>> lines.");
        }
        if (parser.Peek.Kind == TokenKind.End)
        {
            throw new ScriptSyntaxException(new SourceLocation(file, line, parser.Peek.Column), "An expression is missing.");
        }
        Expr e = parser.ParseBinary(0);
        // ParseBinary stops at the first token it cannot use, so without this check "1 2" or "1 +
        // 2)" would compile with its tail ignored.
        if (parser.Peek.Kind != TokenKind.End)
        {
            throw parser.Error(parser.Peek, $"Unexpected '{parser.Peek.Text}' in the expression.");
        }
        return e;
    }

    private Token Peek => _tokens[_pos];

    /// <summary>
    /// Higher binds tighter. "not" is an operator token but only a prefix, so it gets -1 and ends a
    /// binary chain.
    /// </summary>
    private static int Precedence(string op) => op switch
    {
        "or" => 1,
        "and" => 2,
        "==" or "!=" => 3,
        "<" or "<=" or ">" or ">=" => 4,
        "+" or "-" => 5,
        "*" or "/" or "%" => 6,
        _ => -1,
    };

    /// <summary>
    /// Parses operators of at least minPrecedence. In 1 + 2 * 3 - 4, '+' has level 5, so its right
    /// side is read with minimum 6: it takes 2 * 3 and stops at '-'. The loop then subtracts 4 from
    /// that sum.
    /// </summary>
    private Expr ParseBinary(int minPrecedence)
    {
        Expr left = ParseUnary();
        while (true)
        {
            Token t = Peek;
            if (t.Kind != TokenKind.Operator)
            {
                return left;
            }
            int p = Precedence(t.Text);
            if (p < 0 || p < minPrecedence)
            {
                return left;
            }
            _pos++;
            // The + 1 keeps equal levels grouped from the left: 10 - 4 - 3 is 3. Passing p would
            // give 10 - (4 - 3), which is 9.
            Expr right = ParseBinary(p + 1);
            left = new BinaryExpr(Where(t), t.Text, left, right);
        }
    }

    /// <summary>
    /// Prefixes bind tighter than any binary operator, so not $a == 1 means (not $a) == 1.
    /// </summary>
    private Expr ParseUnary()
    {
        Token t = Peek;
        if (t.Kind == TokenKind.Operator && (t.Text == "not" || t.Text == "-"))
        {
            _pos++;
            // Counted before recursing, so a long run of prefixes such as "- - - 1" meets the
            // depth limit too.
            Nest(t);
            Expr operand = ParseUnary();
            _depth--;
            return new UnaryExpr(Where(t), t.Text, operand);
        }
        return ParsePrimary();
    }

    /// <summary>One level deeper (a bracket, a call, a 'not' or a sign); too deep is a located error, not a crash.</summary>
    private void Nest(Token t)
    {
        if (++_depth > DialogueCompiler.MaxExpressionDepth)
        {
            throw Error(t, $"The expression nests deeper than {DialogueCompiler.MaxExpressionDepth} levels (brackets, calls, 'not' and signs).");
        }
    }

    private Expr ParsePrimary()
    {
        Token t = Peek;
        _pos++;
        // The 'or' belongs to the pattern, so the Word check covers both names; a quoted "visited"
        // remains plain text.
        if (t.Kind == TokenKind.LeftParen || (t.Kind == TokenKind.Word && t.Text is "visited" or "visit_count"))
        {
            Nest(t);
            Expr nested = ParseNested(t);
            _depth--;
            return nested;
        }
        switch (t.Kind)
        {
            case TokenKind.Number:
                // Cannot fail on format: Tokenize has already accepted this text with the same
                // style and culture.
                return new ConstantExpr(Where(t), double.Parse(t.Text, NumberStyles.Float, CultureInfo.InvariantCulture));
            case TokenKind.String:
                return new ConstantExpr(Where(t), t.Text);
            case TokenKind.Variable:
                return new VariableExpr(Where(t), t.Text);
            case TokenKind.Word:
                switch (t.Text)
                {
                    case "true":
                        return new ConstantExpr(Where(t), true);
                    case "false":
                        return new ConstantExpr(Where(t), false);
                    case "null":
                        return new ConstantExpr(Where(t), DialogueValue.Null);
                    default:
                        throw Error(t, $"Unknown word '{t.Text}' in the expression (variables start with '$', text goes in double quotes).");
                }
            case TokenKind.End:
                throw Error(t, "The expression ends too early.");
            default:
                throw Error(t, $"Unexpected '{t.Text}' in the expression.");
        }
    }

    /// <summary>A bracketed expression, or a call of <c>visited</c> or <c>visit_count</c>, whose first token is <paramref name="t"/>.</summary>
    private Expr ParseNested(Token t)
    {
        if (t.Kind == TokenKind.LeftParen)
        {
            Expr inner = ParseBinary(0);
            Expect(TokenKind.RightParen, "')'");
            return inner;
        }
        Expect(TokenKind.LeftParen, "'(' after " + t.Text);
        // Takes a whole expression but just one; a comma is rejected earlier by Tokenize.
        Expr argument = ParseBinary(0);
        Expect(TokenKind.RightParen, "')'");
        return new CallExpr(Where(t), t.Text, argument);
    }

    private void Expect(TokenKind kind, string what)
    {
        if (Peek.Kind != kind)
        {
            throw Error(Peek, $"Expected {what}" + (Peek.Kind == TokenKind.End ? " before the end." : $", found '{Peek.Text}'."));
        }
        _pos++;
    }

    private SourceLocation Where(Token t) => new(_file, _line, t.Column);

    private ScriptSyntaxException Error(Token t, string message) => new(Where(t), message);

    private static List<Token> Tokenize(string text, string file, int line, int column)
    {
        var tokens = new List<Token>();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            // Stays in the columns of the script line, because column is where text begins there.
            int col = column + i;
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }
            if (char.IsAsciiDigit(c) || (c == '.' && i + 1 < text.Length && char.IsAsciiDigit(text[i + 1])))
            {
                int start = i;
                // Takes every dot, so 1.2.3 is rejected as one bad number. Signs and exponents are
                // not part of it: "1e5" becomes the number 1 and the word e5.
                while (i < text.Length && (char.IsAsciiDigit(text[i]) || text[i] == '.'))
                {
                    i++;
                }
                string number = text[start..i];
                if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                {
                    throw new ScriptSyntaxException(new SourceLocation(file, line, col), $"'{number}' is not a number.");
                }
                tokens.Add(new Token(TokenKind.Number, number, col));
                continue;
            }
            if (c == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < text.Length)
                {
                    char d = text[i];
                    // The character after a backslash is kept as it is: \" gives a quote, and \n
                    // gives the letter n, not a line break.
                    if (d == '\\' && i + 1 < text.Length)
                    {
                        sb.Append(text[i + 1]);
                        i += 2;
                        continue;
                    }
                    if (d == '"')
                    {
                        closed = true;
                        i++;
                        break;
                    }
                    sb.Append(d);
                    i++;
                }
                if (!closed)
                {
                    throw new ScriptSyntaxException(new SourceLocation(file, line, col), "A string is not closed with '\"'.");
                }
                tokens.Add(new Token(TokenKind.String, sb.ToString(), col));
                continue;
            }
            if (c == '$')
            {
                int start = ++i;
                while (i < text.Length && DialogueCompiler.IsNameChar(text[i]))
                {
                    i++;
                }
                if (i == start)
                {
                    throw new ScriptSyntaxException(new SourceLocation(file, line, col), "A variable name must follow '$'.");
                }
                tokens.Add(new Token(TokenKind.Variable, text[start..i], col));
                continue;
            }
            if (char.IsLetter(c) || c == '_')
            {
                int start = i;
                while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] == '_'))
                {
                    i++;
                }
                string word = text[start..i];
                tokens.Add(WordOperators.TryGetValue(word, out string? op)
                    ? new Token(TokenKind.Operator, op, col)
                    : new Token(TokenKind.Word, word, col));
                continue;
            }
            if (c == '(' || c == ')')
            {
                tokens.Add(new Token(c == '(' ? TokenKind.LeftParen : TokenKind.RightParen, c.ToString(), col));
                i++;
                continue;
            }
            // Two-character signs are tried before single ones; otherwise "<=" would split into
            // '<' and a stray '='.
            string two = i + 1 < text.Length ? text.Substring(i, 2) : string.Empty;
            if (two is "==" or "!=" or "<=" or ">=" or "&&" or "||")
            {
                tokens.Add(new Token(TokenKind.Operator, WordOperators.TryGetValue(two, out string? mapped) ? mapped : two, col));
                i += 2;
                continue;
            }
            if (c is '<' or '>' or '+' or '-' or '*' or '/' or '%' or '!')
            {
                tokens.Add(new Token(TokenKind.Operator, c == '!' ? "not" : c.ToString(), col));
                i++;
                continue;
            }
            if (c == '=')
            {
                throw new ScriptSyntaxException(new SourceLocation(file, line, col), "Use '==' (or 'is') to compare; '=' only follows the variable of a set.");
            }
            throw new ScriptSyntaxException(new SourceLocation(file, line, col), $"Unexpected character '{c}' in the expression.");
        }
        // This closing token lets the parser peek without bounds checks, and puts "ends too early"
        // errors just past the text.
        tokens.Add(new Token(TokenKind.End, "end", column + text.Length));
        return tokens;
    }

    private enum TokenKind
    {
        Number,
        String,
        Variable,
        Word,
        Operator,
        LeftParen,
        RightParen,
        End,
    }

    /// <summary>
    /// Text holds the processed form: strings without quotes and escapes, variables without '$',
    /// operators in their single spelling. Column is where the token starts, including the quote or
    /// '$'.
    /// </summary>
    private readonly record struct Token(TokenKind Kind, string Text, int Column);
}

/// <summary>A syntax error found while compiling; the compiler turns it into a <see cref="DialogueError"/>.</summary>
internal sealed class ScriptSyntaxException(SourceLocation location, string message) : Exception(message)
{
    public SourceLocation Location { get; } = location;
}
