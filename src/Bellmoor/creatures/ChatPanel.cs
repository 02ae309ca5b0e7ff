using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>One line of the conversation: who spoke and what was said.</summary>
public class ChatPanel : Component
{
    public Text? Title;
    public Text? Text;
}
