/*
 * Checks the two text rules behind the dragon chat. PonyReplies.Choose tries keyword rules first,
 * then a yes or no for questions, then a random action, with seeded random numbers so that runs
 * repeat. WordList turns a text file into lower-case entries and refuses names that contain one of
 * them.
 */
using Bellmoor.Engine;

namespace Bellmoor.Tests.Creatures;

/// <summary>A dragon's answers: keyword rules in their order, questions, random actions; and the name check.</summary>
public class ChatReplyTests
{
    [Theory]
    [InlineData("hi there", "*Roars in greeting*")]
    [InlineData("Hello dragon", "*Roars in greeting*")]
    [InlineData("do you love me?", "*Loves you platonically*")] // rule before the question fallback
    [InlineData("what is friendship?", "It is magic.")]
    [InlineData("you are my friendship", "Licks you on your cheek!")] // without the question mark: "friend"
    [InlineData("fernholt?", "It's good. Could be 20% cooler.")]
    [InlineData("WUBBA lubba", "I too am in great pain.")]
    [InlineData("cut my life into pieces", "Realises it's their last resort.")]
    [InlineData("How are you?", "Blasts fire in joy!")]
    [InlineData("let's go for a walk", "Can't wait to explore!")]
    [InlineData("no thanks", "Looks disappointed with your response.")]
    [InlineData("time to build a house", "Sprints around excitedly at the thought of building things.")]
    [InlineData("I will punch you", "They back away. Why are you being so mean?")]
    [InlineData("want a carrot", "Gets excited for food!")]
    public void A_keyword_answers_before_anything_else(string message, string reply)
        => Assert.Equal(reply, PonyReplies.Choose(message, new GameRandom(7)));

    [Theory]
    [InlineData("hi")]
    [InlineData("fernholt")]
    [InlineData("")]
    [InlineData("the weather")]
    public void No_rule_and_no_question_gives_a_random_action(string message)
    {
        // These messages come close to a rule without meeting it: a bare "hi" is no greeting, and
        // "fernholt" needs its question mark. Twenty seeds try various draws from the random list.
        for (int seed = 0; seed < 20; seed++)
        {
            Assert.Contains(PonyReplies.Choose(message, new GameRandom(seed)), PonyReplies.RandomReplies);
        }
    }

    [Fact]
    public void Questions_without_a_rule_get_yes_seven_times_in_ten()
    {
        var rng = new GameRandom(12345);
        int yes = 0, no = 0;
        for (int i = 0; i < 4000; i++)
        {
            string r = PonyReplies.Choose("is it the weather?", rng);
            if (PonyReplies.PositiveReplies.Contains(r))
            {
                yes++;
            }
            else
            {
                Assert.Contains(r, PonyReplies.NegativeReplies);
                no++;
            }
        }
        // With 4000 draws at 0.7 the standard deviation is about 0.007, so the limits lie more
        // than five deviations away, and the fixed seed makes the result the same on each run.
        Assert.InRange(yes / 4000.0, 0.66, 0.74);
    }

    [Fact]
    public void Starred_replies_begin_and_end_with_one_star()
    {
        foreach (string message in new[] { "sex", "love", "zarn", "brevo", "hi ", "race", "pet", "sad", "concerned" })
        {
            string r = PonyReplies.Choose(message, new GameRandom(1));
            // Replies without a leading star pass unchecked; the rule concerns only those written
            // as actions.
            if (r.StartsWith('*'))
            {
                Assert.EndsWith("*", r);
                Assert.DoesNotContain("**", r);
            }
        }
    }

    [Theory]
    [InlineData("bad\nworse\n", "Sparky", true)]
    [InlineData("bad\nworse\n", "My BAD dragon", false)] // any letter case
    [InlineData("bad\r\nworse\r\n", "worse luck", false)] // Windows line ends still match
    [InlineData("\n\nbad\n\n", "Sparky", true)] // blank lines never refuse every name
    [InlineData("Bad\n", "a bad name", false)] // entries compare in lower case
    [InlineData("", "anything", true)]
    public void The_name_check_reads_the_list_as_a_person_wrote_it(string file, string name, bool passes)
        => Assert.Equal(passes, WordList.Passes(name, WordList.Parse(file)));

    [Fact]
    public void The_packaged_list_loads_and_refuses_its_words()
    {
        var words = WordList.LoadBuiltIn();
        Assert.NotEmpty(words);
        Assert.All(words, w => Assert.False(string.IsNullOrWhiteSpace(w)));
        // Upper case is used because the entries are stored in lower case, so this passes only if
        // the name is lowered before comparing.
        Assert.False(WordList.Passes("Big " + words[0].ToUpperInvariant() + " dragon", words));
        Assert.True(WordList.Passes("Sparkles", words));
    }

    [Fact]
    public void A_missing_list_file_leaves_an_empty_list()
    {
        var logged = new List<string>();
        // The capture list is static, so the previous one is kept and put back in the finally
        // block even when loading throws.
        var before = Log.Captured;
        Log.Captured = logged;
        try
        {
            // The fresh GUID makes sure that no such file exists. Loading must give an empty list
            // and a log line, not an exception.
            Assert.Empty(WordList.Load(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid() + ".txt")));
        }
        finally
        {
            Log.Captured = before;
        }
        Assert.Contains(logged, l => l.StartsWith("WordList: cannot read", StringComparison.Ordinal) || l.Contains("WordList: cannot read"));
    }
}
