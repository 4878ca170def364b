using Quorvel.Engine;

namespace Quorvel.Player;

// The statistics component the registry publishes; the game gives it no behaviour of its own.
public partial class StatsMaster : Component { }
