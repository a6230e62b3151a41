using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>Marks a panel a notice never covers while there is room elsewhere (the level's limit, score and targets).</summary>
public sealed class NoticeKeepClear : Behaviour;
