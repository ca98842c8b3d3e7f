/*
 * Creates the table of support tickets, where the player's message and the staff's reply share one
 * row, and drops it again on revert.
 */
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Backend.Store.Migrations
{
    /// <inheritdoc />
    public partial class SupportTickets : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // reply is required, so a ticket without an answer holds empty text, not null. closed
            // is a separate flag, so the table allows a closed ticket with no reply.
            migrationBuilder.CreateTable(
                name: "support_tickets",
                columns: table => new
                {
                    id = table.Column<int>(nullable: false)
                        .Annotation("Sqlite:Autoincrement", true)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    account_id = table.Column<int>(nullable: false),
                    title = table.Column<string>(nullable: false),
                    message = table.Column<string>(nullable: false),
                    reply = table.Column<string>(nullable: false),
                    closed = table.Column<bool>(nullable: false),
                    created_at = table.Column<long>(nullable: false)
                },
                constraints: table =>
                {
                    // The generated id lets one account open many tickets.
                    table.PrimaryKey("PK_support_tickets", x => x.id);
                });

            // Lets one account's tickets be listed without scanning the whole table.
            migrationBuilder.CreateIndex(
                name: "IX_support_tickets_account_id",
                table: "support_tickets",
                column: "account_id");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Removes the tickets and their replies along with the index.
            migrationBuilder.DropTable(
                name: "support_tickets");
        }
    }
}
