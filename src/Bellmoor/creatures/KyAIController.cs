using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Base of every live creature's behaviour. It holds the saved record and offers the steps the
/// creature manager calls; the walking and flying behaviours derive from it.
/// </summary>
public class KyAIController : Component
{
    /// <summary>The record of this creature (on a template: the kind's default record).</summary>
    public Creature? creature;

    public GameManager? gameManager;

    /// <summary>The camera that films this creature for the chat screen.</summary>
    public GameObject? RenderTextureCamera;

    /// <summary>The chat or the creature menu is open on this creature.</summary>
    public bool Chatting;

    /// <summary>A creature that flies when ridden.</summary>
    public bool Flying;

    /// <summary>Gives this live creature its record (the manager calls it when spawning).</summary>
    public virtual void SetCreature(Creature record) => creature = record;

    public virtual void MountUp(Transform playerTran) { }

    public virtual void Dismount() { }

    public virtual void OnFixedStep(float deltaTime) { }

    public virtual void OnUpdate(float deltaTime) { }
}
