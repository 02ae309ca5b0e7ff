/*
 * Turns a chat message into one line of text for the dragon to answer with. Choose lower-cases the
 * message and walks the private rule table from the top, and the first rule whose test holds
 * decides the answer. Only when the whole table fails do the public reply arrays come into play,
 * indexed by draws from the generator the caller passes in. The class keeps no state between
 * calls, so the same message with the generator in the same state gives the same reply.
 */
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// What a dragon says back: a keyword rule when one matches the message, otherwise a random
/// action, and for a question a yes (seven times in ten) or a no.
/// </summary>
public static class PonyReplies
{
    /// <summary>
    /// Must keep at least one entry, as Choose indexes it with a draw below its length. Adding or
    /// removing entries changes which reply a given draw lands on.
    /// </summary>
    public static readonly string[] PositiveReplies =
    [
        "Roars in agreement", "Gently bows head", "Gets fired up", "Smoke signals yes", "Flaps wings in agreement",
        "Licks your face", "Breathes fire once for yes", "Gives you a cheeky wink", "Nuzzles into you",
        "Nods enthusiastically", "Offers you some gold", "Grins at you", "Somehow gives you a big thumbs up", "Laughs deeply",
    ];

    public static readonly string[] NegativeReplies =
    [
        "Snorts disapprovingly", "Growls deeply", "Bares fangs at you", "Swipes claws at you",
        "Does a simple jig that you assume means no", "Breathes fire twice for no", "Glares at you menacingly",
        "Acts covetously", "Thwaks tail in your face", "Squints eyes angrily at you", "Rears up on their hind legs",
        "Smoulders grumpily", "Roars aggressively", "Boos at you", "Groans", "Rolls eyes", "Flys Off",
    ];

    /// <summary>
    /// Choose draws from this array on each call, even when the result is then discarded, so it
    /// must not be empty.
    /// </summary>
    public static readonly string[] RandomReplies =
    [
        "Foo Row Drah", "Does a mighty impressive backflip", "Huffs and puffs", "Does a barrell roll",
        "Does dragon type things", "Wonders if you taste good", "Claws ground", "Stares blankly into the middle distance",
        "Slightly burns your shirt", "Curls up to sleep", "Swishes tail", "Does a 360", "Coughs in a plume of smoke",
        "Rolls over like a dog",
    ];

    /// <summary>The song line that reminds a dragon it is out of options.</summary>
    public const string SongLine = "cut my life into pieces";

    /// <summary>Per cent of unanswered questions that get a yes.</summary>
    public const int PositiveShare = 70;

    /// <summary>
    /// When receives the message already in lower case, so a keyword containing a capital could not
    /// match.
    /// </summary>
    private readonly record struct Rule(Func<string, bool> When, string Reply);

    /// <summary>
    /// True when at least one of the words occurs, also inside a longer word: "pat" is found in
    /// "path". A rule that needs two words together joins two calls with &amp;&amp;.
    /// </summary>
    private static bool Has(string text, params string[] words) => words.Any(w => text.Contains(w, StringComparison.Ordinal));

    // Tested in this order; the first that holds answers.
    private static readonly Rule[] Rules =
    [
        new(t => Has(t, "wubba"), "I too am in great pain."),
        new(t => Has(t, SongLine), "Realises it's their last resort."),
        new(t => Has(t, "sex", "fuk"), "*Thinks you should be ashamed of yourself*"),
        new(t => Has(t, "love"), "*Loves you platonically*"),
        new(t => Has(t, "zarn"), "*Thinks about how awesome Zarn is*"),
        new(t => Has(t, "brevo"), "*Looks at you as if you were elderly*"),
        new(t => Has(t, "fernholt") && Has(t, "?"), "It's good. Could be 20% cooler."),
        new(t => Has(t, "friendship") && Has(t, "?"), "It is magic."),
        new(t => Has(t, "hello", "hi "), "*Roars in greeting*"),
        new(t => Has(t, "race", "run", "gallop"), "*Roars in excitement!*"),
        new(t => Has(t, "pat", "pet", "stroke"), "*Snorts re-assuringly*"),
        new(t => Has(t, "hit", "punch", "kick", "slap"), "They back away. Why are you being so mean?"),
        new(t => Has(t, "discord"), "Looks around nervously"),
        new(t => Has(t, "my lovely dragon"), "Continues running through the fields with their warlocks blowing in the wind."),
        new(t => Has(t, "nay", "no "), "Looks disappointed with your response."),
        new(t => Has(t, "never"), "Looks disappointed with your response."),
        new(t => Has(t, "how are you?"), "Blasts fire in joy!"),
        new(t => Has(t, "joke"), "Appears to be dragon their feet again."),
        new(t => Has(t, "friend"), "Licks you on your cheek!"),
        new(t => Has(t, "hate", "dislike"), "Steps away nervously..."),
        new(t => Has(t, "sad", "worried"), "*Warms your hand re-assuringly*"),
        new(t => Has(t, "concerned"), "*Warms your hand re-assuringly*"),
        new(t => Has(t, "sugar", "food", "hay", "carrot"), "Gets excited for food!"),
        new(t => Has(t, "dressage"), "Breaks out into an elaborate dance routine."),
        new(t => Has(t, "adventure", "walk"), "Can't wait to explore!"),
        new(t => Has(t, "explore"), "Can't wait to explore!"),
        new(t => Has(t, "sleep", "tired", "bored"), "Slowly lowers its head to the ground."),
        new(t => Has(t, "build", "building", "builder", "craft"), "Sprints around excitedly at the thought of building things."),
        new(t => Has(t, "shit", "fuck", "cunt", "bastard", "twat"), "Backs away disapprovingly."),
    ];

    /// <summary>
    /// The reply to <paramref name="message"/>. The random action is drawn first, whether or not a
    /// rule answers, so the generator moves on the same way for every message.
    /// </summary>
    public static string Choose(string message, GameRandom rng)
    {
        // The upper bound has to be exclusive for the index to stay inside the array.
        string reply = RandomReplies[rng.RandInt(0, RandomReplies.Length)];
        string text = message.ToLowerInvariant();
        // Order matters where keywords overlap: "friendship?" stops at the friendship rule with
        // "It is magic.", while "friendship" without the question mark falls through to the later
        // "friend" rule.
        foreach (var rule in Rules)
        {
            if (rule.When(text))
            {
                // The random action drawn above is dropped here.
                return rule.Reply;
            }
        }
        // Reached only when no rule matched; a question mark anywhere in the message counts.
        if (text.Contains('?'))
        {
            // Draws 0 to 69 pick the yes table and 70 to 99 the no table. With the draw on the
            // next line, an unanswered question uses three draws in all, other messages one.
            var table = rng.RandInt(0, 100) < PositiveShare ? PositiveReplies : NegativeReplies;
            return table[rng.RandInt(0, table.Length)];
        }
        // An empty message also ends here, as it contains neither a keyword nor a question mark.
        return reply;
    }
}
