using System.Reflection;
using Lanternfall.Engine.Core;
using Xunit.Sdk;

namespace Lanternfall.Game.Tests;

/// <summary>
/// After every test, forgets the game state a test left without a host (a language chosen, a profile read, a catalogue
/// loaded with no host running), so the next test's host never claims it, whatever the order. Hosts clear their own
/// state on Dispose.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FreshHostContextAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest) => HostContext.CloseUnowned();
}
