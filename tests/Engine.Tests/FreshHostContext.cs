using System.Reflection;
using Lanternfall.Engine.Core;
using Xunit.Sdk;

namespace Lanternfall.Engine.Tests;

/// <summary>
/// After every test, forgets the state a test left without a host (settings, registrations, objects built with no
/// host running), so it never reaches the next test, whatever the order. Hosts clear their own state on Dispose.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FreshHostContextAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest) => HostContext.CloseUnowned();
}
