using System.Globalization;
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>Writes down every callback it gets, with the state's name and normalised time.</summary>
internal sealed class RecordingBehaviour : AnimatorStateBehaviour
{
    public List<string> Calls { get; } = [];

    /// <summary>Shared with other recorders when given, to see the order across states.</summary>
    public List<string>? Journal { get; set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Note("enter " + stateInfo.Name);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Note("update " + stateInfo.Name + " " + stateInfo.NormalizedTime.ToString("0.##", CultureInfo.InvariantCulture));

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Note("exit " + stateInfo.Name);

    private void Note(string call)
    {
        Calls.Add(call);
        Journal?.Add(call);
    }
}
