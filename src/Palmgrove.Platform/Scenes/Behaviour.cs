namespace Palmgrove.Platform.Scenes;

/// <summary>A component that can be enabled and disabled.</summary>
public abstract class Behaviour : Component
{
    bool enabledFlag = true;

    // True between the OnEnable and the OnDisable the engine delivered.
    internal bool enabledState;
    internal bool started;
    internal bool startQueued;

    protected Behaviour()
    {
    }

    /// <summary>Enabling runs OnEnable at once when the object is active; disabling runs OnDisable.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
            {
                return;
            }
            enabledFlag = value;
            if (!destroyed)
            {
                world.Objects.Reconcile(this);
            }
        }
    }

    public bool isActiveAndEnabled => enabledState && !destroyed;

    internal override bool WantsEnabled => enabledFlag;
}
