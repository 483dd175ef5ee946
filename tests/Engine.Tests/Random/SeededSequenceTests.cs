/*
 * Compares SeededSequence draw by draw with System.Random built from the same seed, in two passes,
 * so that Reseed has to replace both the constructor's different seed and a state already used.
 */
namespace Engine.Tests.Randomness;

public sealed class SeededSequenceTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-7919)]
    [InlineData(123456789)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void It_draws_what_the_runtimes_seeded_generator_draws_and_again_after_a_reseed(int seed)
    {
        var sequence = new SeededSequence(seed ^ 0x5555);
        for (var pass = 0; pass < 2; pass++)
        {
            sequence.Reseed(seed);
            var random = new System.Random(seed);
            for (var i = 0; i < 5000; i++)
            {
                // The kinds of draw share one running state, so a call that consumed too many or
                // too few values would put later comparisons out of step.
                switch (i % 4)
                {
                    case 0: Assert.Equal(random.NextSingle(), sequence.NextSingle()); break;
                    case 1: Assert.Equal(random.Next(17), sequence.Next(17)); break;
                    case 2: Assert.Equal(random.Next(-3, 40), sequence.Next(-3, 40)); break;
                    default: Assert.Equal(random.Next(int.MinValue, int.MaxValue), sequence.Next(int.MinValue, int.MaxValue)); break;
                }
            }
        }
    }
}
