using Quorvel.Engine;

namespace Quorvel.Online;

// The cloud history store's component; its cloud work comes with the online services.
public partial class Firebase_DatabaseService : Component
{
}
