using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>A callback of a state: begin, per-frame update or end.</summary>
public delegate void StateEvent();

/// <summary>A named state with optional begin, update and end callbacks. States are equal by name.</summary>
public sealed class State : IEquatable<State>
{
    public const string EmptyName = "Empty";

    private readonly string m_stateName;
    private StateEvent? m_beginEvent;
    private StateEvent? m_updateEvent;
    private StateEvent? m_endEvent;

    public State() : this(EmptyName, null, null, null) { }

    public State(string name, StateEvent? beginE = null, StateEvent? updateE = null, StateEvent? endE = null)
    {
        m_stateName = name ?? EmptyName;
        m_beginEvent = beginE;
        m_updateEvent = updateE;
        m_endEvent = endE;
    }

    public string StateName => m_stateName;

    /// <summary>A new state named "Empty" without callbacks.</summary>
    public static State EmptyState() => new();

    public bool IsEmpty => m_stateName == EmptyName;

    public void Begin() => m_beginEvent?.Invoke();
    public void Update() => m_updateEvent?.Invoke();
    public void End() => m_endEvent?.Invoke();

    public void UnBindEvent()
    {
        m_beginEvent = null;
        m_updateEvent = null;
        m_endEvent = null;
    }

    public bool Equals(State? other) => other is not null && other.m_stateName == m_stateName;
    public override bool Equals(object? obj) => obj is State s && Equals(s);
    public override int GetHashCode() => m_stateName.GetHashCode(StringComparison.Ordinal);

    public static bool operator ==(State? a, State? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(State? a, State? b) => !(a == b);

    public override string ToString() => m_stateName;
}

/// <summary>
/// A minimal state machine: the current state's update runs every frame; switches are asked for by
/// the owner and run end-then-begin at once.
/// </summary>
public class FSM : Behaviour
{
    private State m_currentState = State.EmptyState();
    private State m_preState = State.EmptyState();

    public State GetCurrentState() => m_currentState;

    /// <summary>The state before the last switch ("Empty" when there is none to go back to).</summary>
    public State PreviousState => m_preState;

    public void SwitchState(State newState)
    {
        ArgumentNullException.ThrowIfNull(newState);
        m_preState = m_currentState;
        m_currentState.End();
        m_currentState = newState;
        newState.Begin();
    }

    /// <summary>
    /// Switches to the previous state when there is one. Unless <paramref name="isReversible"/>, the
    /// previous state is forgotten afterwards; a reversible switch back remembers the state it left.
    /// </summary>
    public bool SwitchBack(bool isReversible)
    {
        if (m_preState.IsEmpty) return false;
        SwitchState(m_preState);
        if (!isReversible) m_preState = State.EmptyState();
        return true;
    }

    public bool IsCurrentState(State state) => m_currentState.Equals(state);

    protected override void Update() => m_currentState.Update();
}
