using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// A happiness meter: a fill bar and one of a row of faces, saddest first. One floats above the
/// creature the player is looking at; another sits in the chat screen. The game driver hands it
/// the target every frame and calls <see cref="OnUpdate"/>.
/// </summary>
public class AIHappiness : Component
{
    public Image? fillBar;

    /// <summary>Faces from saddest (first) to happiest (last).</summary>
    public List<GameObject> emojiFaces = new();

    public Transform? playerTran;

    /// <summary>The whole floating meter, shown only while there is a target.</summary>
    public GameObject? happinessMeter;

    /// <summary>True for the meter floating over the creature, false for the chat screen's.</summary>
    public bool goAboveCharacter = true;

    public float emojiTiers;

    /// <summary>The creature shown; set from outside every frame.</summary>
    public KyAIController? aiController;

    /// <summary>How far above the creature the floating meter sits.</summary>
    public const float HeightAbove = 2f;

    public void SetPony(KyAIController? controller) => aiController = controller;

    /// <summary>The face shown for <paramref name="happiness"/> with <paramref name="faces"/> faces: ⌊(h + 0.1) × (faces − 1)⌋, kept inside the row.</summary>
    public static int FaceIndex(float happiness, int faces)
    {
        if (faces <= 0)
        {
            return -1;
        }
        float h = float.IsNaN(happiness) ? 0f : happiness;
        // In single precision, as the tiers are meant: 0.9 + 0.1 is exactly 1 there.
        float index = MathF.Truncate((h + 0.1f) * (faces - 1));
        return (int)Math.Clamp(index, 0, faces - 1);
    }

    public void SetHappiness(float happiness)
    {
        if (fillBar != null)
        {
            fillBar.fillAmount = float.IsNaN(happiness) ? 0f : Math.Clamp(happiness, 0f, 1f);
        }
        int shown = FaceIndex(happiness, emojiFaces.Count);
        for (int i = 0; i < emojiFaces.Count; i++)
        {
            emojiFaces[i]?.SetActive(i == shown);
        }
        if (goAboveCharacter && aiController != null)
        {
            transform.position = aiController.transform.position + new Vector3(0, HeightAbove, 0);
            var forward = Camera.main?.transform.forward ?? Vector3.Zero;
            var flat = new Vector3(forward.X, 0, forward.Z);
            if (flat.LengthSquared() > 1e-8f)
            {
                transform.rotation = MathUtil.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
            }
        }
    }

    public void OnUpdate(float deltaTime)
    {
        var record = aiController?.creature;
        if (goAboveCharacter)
        {
            happinessMeter?.SetActive(aiController != null);
            if (aiController != null && record != null)
            {
                SetHappiness(record.happiness);
            }
            // The driver sets the target again next frame, if there still is one.
            aiController = null;
        }
        else if (aiController != null && record != null)
        {
            SetHappiness(record.happiness);
        }
    }
}
