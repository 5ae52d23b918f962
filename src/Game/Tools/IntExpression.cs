/*
 * Turns a short text formula into an int in two passes. Tokenize cuts the text into a list that
 * closes with an End token, and a Parser made for that one call walks it with a single index.
 * Binary, Unary and Primary call each other to follow precedence and nesting, and each leaves the
 * index on the first token it did not use. Values travel as long, so a result beyond 32 bits can
 * be detected instead of wrapping.
 */
using System.Globalization;

namespace Tools;

/// <summary>
/// Integer arithmetic over literals and variables: + - * / %, unary minus and parentheses.
/// Division truncates toward zero; division by zero and results outside 32 bits are errors.
/// </summary>
public static class IntExpression
{
    private enum TokenKind { Number, Name, Operator, Open, Close, End }

    /// <summary>
    /// Number is meaningful only for number tokens and is 0 otherwise; Position is the index in the
    /// source text, used in error messages.
    /// </summary>
    private readonly record struct Token(TokenKind Kind, string Text, long Number, int Position);

    /// <summary>Evaluates the text; a name ([a-zA-Z_][a-zA-Z0-9_]*) reads its value from <paramref name="variable"/>.</summary>
    /// <exception cref="FormatException">The text is not a valid expression (an empty text included).</exception>
    /// <exception cref="DivideByZeroException">A division or remainder by zero.</exception>
    /// <exception cref="OverflowException">A literal or a result outside the 32-bit range.</exception>
    public static int Evaluate(string expr, Func<string, int> variable)
    {
        ArgumentNullException.ThrowIfNull(expr);
        ArgumentNullException.ThrowIfNull(variable);
        var parser = new Parser(expr, Tokenize(expr), variable);
        return parser.Run();
    }

    private static List<Token> Tokenize(string expr)
    {
        var tokens = new List<Token>();
        var i = 0;
        while (i < expr.Length)
        {
            var c = expr[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            var start = i;
            if (IsDigit(c))
            {
                while (i < expr.Length && IsDigit(expr[i])) i++;
                // Digits too many even for a long make TryParse fail and end in the same overflow
                // error.
                var text = expr.Substring(start, i - start);
                // One above int.MaxValue is let through so that "-2147483648" reads back.
                if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 1L + int.MaxValue)
                    throw new OverflowException($"Number {text} is outside the 32-bit range in \"{expr}\".");
                tokens.Add(new Token(TokenKind.Number, text, n, start));
            }
            else if (IsNameStart(c))
            {
                while (i < expr.Length && (IsNameStart(expr[i]) || IsDigit(expr[i]))) i++;
                tokens.Add(new Token(TokenKind.Name, expr.Substring(start, i - start), 0, start));
            }
            else if (c is '+' or '-' or '*' or '/' or '%')
            {
                // The token records the current position before i moves past the character.
                tokens.Add(new Token(TokenKind.Operator, c.ToString(), 0, i++));
            }
            else if (c == '(') tokens.Add(new Token(TokenKind.Open, "(", 0, i++));
            else if (c == ')') tokens.Add(new Token(TokenKind.Close, ")", 0, i++));
            else throw new FormatException($"Unexpected character '{c}' at position {i} in \"{expr}\".");
        }
        // The parser peeks without bounds checks, relying on this last token to stop it.
        tokens.Add(new Token(TokenKind.End, "", 0, expr.Length));
        return tokens;
    }

    /// <summary>
    /// Only ASCII digits count, which is what the invariant parse of the literal accepts.
    /// </summary>
    private static bool IsDigit(char c) => c is >= '0' and <= '9';
    private static bool IsNameStart(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or '_';

    /// <summary>
    /// Everything but + and - falls into level 2. A new operator needs a look here, in Tokenize and
    /// in Apply, whose default case is the remainder.
    /// </summary>
    private static int Precedence(string op) => op is "+" or "-" ? 1 : 2;

    private sealed class Parser
    {
        private readonly string _expr;
        private readonly List<Token> _tokens;
        private readonly Func<string, int> _variable;
        private int _index;
        /// <summary>
        /// Counts the minus signs and parentheses currently open. It is not restored when an error
        /// is thrown, since the parser is then discarded.
        /// </summary>
        private int _depth;
        private const int MaxDepth = 200;

        public Parser(string expr, List<Token> tokens, Func<string, int> variable)
        {
            _expr = expr;
            _tokens = tokens;
            _variable = variable;
        }

        private Token Peek => _tokens[_index];

        public int Run()
        {
            // Text of nothing but white space also lands here, as it yields only the End token.
            if (Peek.Kind == TokenKind.End) throw new FormatException("Empty expression.");
            var value = Binary(1);
            // Leftover tokens mean the text did not form one expression, as in "2 3" or "2)".
            if (Peek.Kind != TokenKind.End) throw Unexpected(Peek);
            return (int)CheckRange(value);
        }

        // Precedence climbing: all operators are left-associative.
        private long Binary(int minPrecedence)
        {
            // In "2+3*4" the + asks for a right side of level 2 or higher, which takes 3*4 = 12,
            // giving 14.
            var left = Unary();
            while (Peek.Kind == TokenKind.Operator && Precedence(Peek.Text) >= minPrecedence)
            {
                var op = _tokens[_index++].Text;
                // Asking for one level higher keeps equal operators out of the right side, so
                // "10-4-3" is (10-4)-3 = 3.
                var right = Binary(Precedence(op) + 1);
                // Operands are checked here, just before use; the last result is checked by Run.
                left = Apply(op, CheckRange(left), CheckRange(right));
            }
            return left;
        }

        private long Unary()
        {
            if (Peek.Kind == TokenKind.Operator && Peek.Text == "-")
            {
                _index++;
                Enter();
                // The sign binds tighter than any operator, so "-7%3" is (-7)%3 = -1. Negating a
                // long also turns the literal 2147483648 into int.MinValue.
                var value = -Unary();
                _depth--;
                return value;
            }
            return Primary();
        }

        // Bounds the recursion so that a pathological text fails cleanly instead of overflowing the stack.
        private void Enter()
        {
            if (++_depth > MaxDepth) throw new FormatException($"Expression nested too deeply: \"{_expr}\".");
        }

        private long Primary()
        {
            var token = _tokens[_index];
            switch (token.Kind)
            {
                case TokenKind.Number:
                    _index++;
                    return token.Number;
                case TokenKind.Name:
                    _index++;
                    // The callback runs at each occurrence of the name, left to right, and its
                    // exceptions reach the caller of Evaluate.
                    return _variable(token.Text);
                case TokenKind.Open:
                    _index++;
                    Enter();
                    // Parentheses restart at the lowest level, so any operator may appear inside.
                    var value = Binary(1);
                    if (Peek.Kind != TokenKind.Close) throw Unexpected(Peek);
                    _index++;
                    _depth--;
                    return value;
                default:
                    // Reached when an operand is missing, as in "2+" or "()", and for a leading
                    // plus sign, which has no unary form.
                    throw Unexpected(token);
            }
        }

        /// <summary>
        /// Both operands fit in 32 bits, so no case can overflow a long: the largest product is
        /// 2^62, and int.MinValue / -1 gives 2147483648 for a later range check to reject.
        /// </summary>
        private long Apply(string op, long a, long b)
        {
            switch (op)
            {
                case "+": return a + b;
                case "-": return a - b;
                case "*": return a * b;
                case "/":
                    if (b == 0) throw new DivideByZeroException($"Division by zero in \"{_expr}\".");
                    return a / b;
                default:
                    if (b == 0) throw new DivideByZeroException($"Remainder by zero in \"{_expr}\".");
                    return a % b;
            }
        }

        private long CheckRange(long value)
        {
            if (value < int.MinValue || value > int.MaxValue)
                throw new OverflowException($"Result {value.ToString(CultureInfo.InvariantCulture)} is outside the 32-bit range in \"{_expr}\".");
            return value;
        }

        private FormatException Unexpected(Token token) => token.Kind == TokenKind.End
            ? new FormatException($"Unexpected end of expression \"{_expr}\".")
            : new FormatException($"Unexpected '{token.Text}' at position {token.Position} in \"{_expr}\".");
    }
}
