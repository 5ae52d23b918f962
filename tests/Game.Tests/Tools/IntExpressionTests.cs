/*
 * Feeds expression texts to IntExpression.Evaluate through Eval and checks either the number or
 * the exact exception type. Failures fall into three kinds that must stay apart: division by zero,
 * results outside int, and text that does not parse.
 */
using Tools;

namespace Game.Tests.Tools;

public class IntExpressionTests
{
    private static readonly Dictionary<string, int> Vars = new() { ["_round"] = 3, ["x"] = -4, ["min"] = int.MinValue };

    /// <summary>
    /// Names missing from Vars read as 0, which is why "missing*5" gives 0 instead of failing.
    /// </summary>
    private static int Eval(string expr) => IntExpression.Evaluate(expr, n => Vars.GetValueOrDefault(n));

    /// <summary>
    /// Equal ranks group from the left: 2*3%4 is 6%4 = 2. Division drops the fraction towards zero,
    /// so -7/2 is -3, and a remainder takes the sign of its left side. "min%-1" must give 0,
    /// although the plain C# operator can throw for it.
    /// </summary>
    [Theory]
    [InlineData("1+2*3", 7)]
    [InlineData("(1+2)*3", 9)]
    [InlineData("10-4-3", 3)]
    [InlineData("100/10/5", 2)]
    [InlineData("2*3%4", 2)]
    [InlineData("-3*-2", 6)]
    [InlineData("--5", 5)]
    [InlineData("-(2+3)", -5)]
    [InlineData("7/2", 3)]
    [InlineData("-7/2", -3)]
    [InlineData("7/-2", -3)]
    [InlineData("-7%3", -1)]
    [InlineData(" ( _round + 1 ) * 2 ", 8)]
    [InlineData("x*x", 16)]
    [InlineData("missing*5", 0)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("min%-1", 0)]
    public void Evaluates(string expr, int expected) => Assert.Equal(expected, Eval(expr));

    [Theory]
    [InlineData("1/0")]
    [InlineData("5%0")]
    [InlineData("1/(_round-3)")]
    public void DivisionByZeroFails(string expr) => Assert.Throws<DivideByZeroException>(() => Eval(expr));

    /// <summary>
    /// 65536*65536 is 2^32, which unchecked int arithmetic would wrap to 0. The last literal does
    /// not even fit in a long.
    /// </summary>
    [Theory]
    [InlineData("2147483648")]
    [InlineData("2147483647+1")]
    [InlineData("min-1")]
    [InlineData("-min")]
    [InlineData("min/-1")]
    [InlineData("65536*65536")]
    [InlineData("99999999999999999999")]
    public void OverflowFails(string expr) => Assert.Throws<OverflowException>(() => Eval(expr));

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("1+")]
    [InlineData("(1")]
    [InlineData("1)")]
    [InlineData("1 2")]
    [InlineData("=1")]
    [InlineData("+1")]
    [InlineData("1.5")]
    [InlineData("2e3")]
    [InlineData("a==b")]
    public void MalformedTextFails(string expr) => Assert.Throws<FormatException>(() => Eval(expr));

    /// <summary>
    /// Unlimited recursion at this depth could overflow the stack, which .NET cannot catch and
    /// which would end the whole test run. A FormatException shows that the depth is bounded.
    /// </summary>
    [Fact]
    public void DeepNestingFailsCleanly()
    {
        Assert.Throws<FormatException>(() => Eval(new string('(', 100_000) + "1" + new string(')', 100_000)));
        Assert.Throws<FormatException>(() => Eval(new string('-', 100_000) + "1"));
    }
}
