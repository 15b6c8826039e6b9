namespace Dwellton.Puppet.Behaviours;

/// <summary>A character activity that works only while it is a driver's current behaviour.</summary>
public interface IRigBehaviour
{
    void Activate();

    void Deactivate();

    void UpdateBehaviour();
}

/// <summary>A behaviour that wants a say in what its switcher does with a message.</summary>
public interface IMessageHandlingRigBehaviour : IRigBehaviour
{
    HandledRigBehaviourMessage HandleRigMessage(RigBehaviourMessage message);
}

/// <summary>The end of delivery: decides what a message changes.</summary>
public interface IRigBehaviourMessageReceiver
{
    void ReceiveMessage(RigBehaviourMessage message);
}

/// <summary>Hands a message to the receivers it knows.</summary>
public interface IRigBehaviourMessageDispatcher
{
    void DispatchMessage(RigBehaviourMessage message);
}

/// <summary>What a message-handling behaviour made of a message.</summary>
public readonly struct HandledRigBehaviourMessage
{
    public HandledRigBehaviourMessage(RigBehaviourMessage? message, bool used, bool behaviourActive)
    {
        Message = message;
        IsMessageHandled = used;
        ActivateBehaviour = behaviourActive;
    }

    /// <summary>The message to go on with when this one was not handled; none keeps the one passed in.</summary>
    public RigBehaviourMessage? Message { get; }

    public bool IsMessageHandled { get; }

    public bool ActivateBehaviour { get; }
}

/// <summary>The signed reaction scale; <see cref="Default"/> lies between the negative and positive values.</summary>
public enum ReactionType
{
    Default = 0,
    VeryNegative = -2,
    Negative = -1,
    Neutral = 1,
    Positive = 2,
    VeryPositive = 3,
    SpecialTap = 4,
}

/// <summary>Marks the exercise behaviours, so the gym can tell exercising characters from free ones.</summary>
public interface IExerciseRigBehaviour : IMessageHandlingRigBehaviour, Exercise.IExercisePropType { }
