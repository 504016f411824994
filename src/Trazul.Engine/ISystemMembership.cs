namespace Trazul.Engine;

/// <summary>The system a behaviour type belongs to, as read from its <see cref="MemberOfAttribute{TSystem}"/>.</summary>
internal interface ISystemMembership
{
    /// <summary>The runtime's system, created on first use.</summary>
    IMemberSystem Get(EngineRuntime runtime);

    /// <summary>The runtime's system if it exists.</summary>
    IMemberSystem? Find(EngineRuntime runtime);
}
